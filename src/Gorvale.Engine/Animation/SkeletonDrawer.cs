using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Animation;

/// <summary>
/// Draws skeletons with a sprite batch begun with a world-to-pixels matrix (see <see cref="Begin"/>).
/// Conventions assumed: world units are metres, world y is up, rotations are degrees counter-clockwise, so the
/// view matrix flips y (for example <c>Matrix.CreateScale(ppm, -ppm, 1) * Matrix.CreateTranslation(...)</c>).
/// Because that flip mirrors triangles, the batch must not cull; colours are premultiplied.
/// </summary>
public sealed class SkeletonDrawer
{
    public SkeletonDrawer(Func<string, TextureRegion?> regions)
    {
        Regions = regions;
    }

    /// <summary>Finds an atlas region by an attachment's region name; null skips the attachment.</summary>
    public Func<string, TextureRegion?> Regions { get; }

    /// <summary>Begins a batch that suits <see cref="Draw"/>: deferred, premultiplied alpha, no culling, the given view.</summary>
    public static void Begin(SpriteBatch batch, Matrix worldToPixels)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            RasterizerState.CullNone, null, worldToPixels);
    }

    /// <summary>
    /// Draws every visible slot back to front at its world transform, tinted by skeleton colour × slot colour.
    /// Call after <see cref="Skeleton.UpdateWorldTransform(Vector2, float, Vector2)"/>. Regions without a
    /// texture (headless runs) are skipped.
    /// </summary>
    public void Draw(SpriteBatch batch, Skeleton skeleton, float layerDepth = 0f)
    {
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } attachment)
                continue;
            var region = Regions(attachment.RegionName);
            if (region?.Texture is not { } texture)
                continue;
            if (!TryComputeSprite(skeleton, slot, attachment, region, out var sprite))
                continue;
            batch.Draw(texture, sprite.Position, region.Source, sprite.Color, sprite.Rotation, sprite.Origin, sprite.Scale,
                SpriteEffects.None, layerDepth);
        }
    }

    /// <summary>False when the attachment is invisible (no size, zero scale or fully transparent).</summary>
    internal static bool TryComputeSprite(Skeleton skeleton, Slot slot, Attachment attachment, TextureRegion region, out SpriteTransform sprite)
    {
        sprite = default;
        var tint = skeleton.Color * slot.Color;
        if (tint.W <= 0f || region.Source.Width <= 0 || region.Source.Height <= 0)
            return false;
        if (!AttachmentGeometry.TryCompute(slot, attachment, region, out var g))
            return false;

        // Pixels to world: the attachment frame times the picture's size per pixel, rows turned to point down.
        float perPixelX = g.Width / region.Source.Width;
        float perPixelY = -g.Height / region.Source.Height;
        float a = g.A * perPixelX;
        float b = g.B * perPixelY;
        float c = g.C * perPixelX;
        float d = g.D * perPixelY;
        float scaleX = MathF.Sqrt(a * a + c * c);
        if (scaleX <= 0f)
            return false;
        // A sprite batch cannot shear: keep rotation and both scales, with any mirroring in the y scale.
        float scaleY = (a * d - b * c) / scaleX;
        if (scaleY == 0f)
            return false;

        var origin = new Vector2(g.PivotX * region.Source.Width, g.PivotY * region.Source.Height);
        var color = new Color(new Vector4(tint.X * tint.W, tint.Y * tint.W, tint.Z * tint.W, tint.W));
        sprite = new SpriteTransform(new Vector2(g.X, g.Y), MathF.Atan2(c, a), new Vector2(scaleX, scaleY), origin, color);
        return true;
    }
}
