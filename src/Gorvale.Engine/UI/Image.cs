/*
 * Draws a UI element as a solid rect, a stretched atlas region or a nine-slice. On each draw the
 * override name, if set, wins over the configured one, and the region found for it is kept between
 * draws. Borders then decide the path: with none above zero the whole region is stretched in one
 * call, otherwise it is cut into up to nine cells, each drawn separately.
 */
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// A picture of the art atlas stretched over its rect, or a plain colour when <see cref="sprite"/> is empty.
/// Non-zero borders (source pixels) keep the corners unstretched (nine-slice).
/// </summary>
public sealed class Image : Graphic, IContentCheck
{
    public string? CheckSettings(ContentLibrary content) => ArtCheck.Sprite(content, sprite);

    private string? _resolvedName;
    private TextureRegion? _region;

    /// <summary>Art name, e.g. "ui/button"; empty draws a solid rect.</summary>
    [Setting] public string? sprite { get; set; }

    [Setting] public float borderLeft { get; set; }
    [Setting] public float borderRight { get; set; }
    [Setting] public float borderTop { get; set; }
    [Setting] public float borderBottom { get; set; }

    /// <summary>Shown in place of <see cref="sprite"/> while set (a button's sprite swap).</summary>
    public string? OverrideSprite { get; set; }

    /// <summary>
    /// An empty override counts as unset, so a control returns to the normal picture by assigning
    /// null.
    /// </summary>
    public string? ActiveSprite => string.IsNullOrEmpty(OverrideSprite) ? sprite : OverrideSprite;

    protected internal override void DrawUI(RenderContext context, ScreenRect rect, float alpha, float canvasScale)
    {
        var c = DrawColor(alpha);
        if (c.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var name = ActiveSprite;
        if (string.IsNullOrEmpty(name))
        {
            // The scale is the rect's size itself, so Pixel has to be a single texel to fill the
            // rect exactly.
            context.Batch.Draw(context.Pixel, new Vector2(rect.X, rect.Y), null, c, 0f, Vector2.Zero, new Vector2(rect.Width, rect.Height), Microsoft.Xna.Framework.Graphics.SpriteEffects.None, 0f);
            return;
        }
        // Compares string instances, not text, to keep the per-frame check cheap. A failed lookup
        // is remembered too, so an unknown name warns once rather than every frame, and is not
        // retried until another instance arrives.
        if (!ReferenceEquals(name, _resolvedName))
        {
            _resolvedName = name;
            _region = context.Art.GetRegion(name);
            if (_region == null) Diagnostics.Log.Warning("Image on " + GameObject + ": no art named \"" + name + "\"");
        }
        if (_region?.Texture == null) return;
        if (borderLeft <= 0 && borderRight <= 0 && borderTop <= 0 && borderBottom <= 0)
            Draw(context, _region, _region.Source, rect.X, rect.Y, rect.Width, rect.Height, c);
        else
            DrawSliced(context, _region, rect, canvasScale, c);
    }

    private void DrawSliced(RenderContext context, TextureRegion region, ScreenRect rect, float canvasScale, Color c)
    {
        var src = region.Source;
        float l = borderLeft, r = borderRight, t = borderTop, b = borderBottom;
        // Screen borders follow the canvas scale but never exceed the rect.
        float dl = l * canvasScale, dr = r * canvasScale, dt = t * canvasScale, db = b * canvasScale;
        // Shrinks both borders by one factor so they meet instead of crossing. With borders of 20
        // and 20, scale 2 and a rect 60 wide, 80 becomes 60: the factor is 0.75 and each side gets
        // 30.
        float fx = dl + dr > rect.Width ? rect.Width / (dl + dr) : 1f;
        float fy = dt + db > rect.Height ? rect.Height / (dt + db) : 1f;
        dl *= fx; dr *= fx; dt *= fy; db *= fy;
        Span<float> sx = stackalloc float[] { src.X, src.X + l, src.Right - r, src.Right };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + t, src.Bottom - b, src.Bottom };
        Span<float> dx = stackalloc float[] { rect.X, rect.X + dl, rect.Right - dr, rect.Right };
        Span<float> dy = stackalloc float[] { rect.Y, rect.Y + dt, rect.Bottom - db, rect.Bottom };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var s = new Rectangle((int)sx[col], (int)sy[row], (int)(sx[col + 1] - sx[col]), (int)(sy[row + 1] - sy[row]));
            float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
            // Drops cells with no area, such as the middle column when the borders fill the rect;
            // an empty source would also make Draw divide by zero.
            if (s.Width <= 0 || s.Height <= 0 || w <= 0 || h <= 0) continue;
            Draw(context, region, s, dx[col], dy[row], w, h, c);
        }
    }

    /// <summary>
    /// Scale is target size over source size, per axis. The texture must be non-null, which DrawUI
    /// checks first.
    /// </summary>
    private static void Draw(RenderContext context, TextureRegion region, Rectangle src, float x, float y, float w, float h, Color c) =>
        context.Batch.Draw(region.Texture!, new Vector2(x, y), src, c, 0f, Vector2.Zero, new Vector2(w / src.Width, h / src.Height),
            Microsoft.Xna.Framework.Graphics.SpriteEffects.None, 0f);
}
