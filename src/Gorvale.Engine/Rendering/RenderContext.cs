using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Rendering;

/// <summary>What a renderable draws with: the batch (already begun in screen pixels), the camera, art and fonts.</summary>
public sealed class RenderContext
{
    public RenderContext(GraphicsDevice device, SpriteBatch batch, IArtProvider art, IFontProvider? fonts)
    {
        Device = device;
        Batch = batch;
        Art = art;
        Fonts = fonts;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData(new[] { Color.White });
    }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    public IArtProvider Art { get; }

    public IFontProvider? Fonts { get; }

    /// <summary>A white pixel for lines and rectangles.</summary>
    public Texture2D Pixel { get; }

    public Camera Camera { get; internal set; } = null!;

    /// <summary>World metres to screen pixels for the current camera (y flipped).</summary>
    public Matrix WorldToPixels
    {
        get
        {
            var size = Camera.ScreenSize;
            float ppu = Camera.PixelsPerUnit;
            var c = Camera.ViewCenter;
            return Matrix.CreateTranslation(-c.X, -c.Y, 0) * Matrix.CreateScale(ppu, -ppu, 1) * Matrix.CreateTranslation(size.X / 2f, size.Y / 2f, 0);
        }
    }

    /// <summary>Begins the batch in screen pixels, the way world renderables expect it.</summary>
    public void BeginScreenBatch() =>
        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);

    /// <summary>Draws a picture centred on its pivot at a world position, stretched to a world size.</summary>
    public void DrawRegion(TextureRegion region, Vector2 worldPosition, float worldDegrees, Vector2 worldSize, Color color, bool flipX = false, bool flipY = false)
    {
        if (region.Texture == null) return;
        float ppu = Camera.PixelsPerUnit;
        var screen = Camera.WorldToScreen(worldPosition);
        var src = region.Source;
        var scale = new Vector2(worldSize.X * ppu / src.Width, worldSize.Y * ppu / src.Height);
        var effects = SpriteEffects.None;
        if (flipX ^ (scale.X < 0)) effects |= SpriteEffects.FlipHorizontally;
        if (flipY ^ (scale.Y < 0)) effects |= SpriteEffects.FlipVertically;
        var origin = new Vector2(region.Pivot.X * src.Width, region.Pivot.Y * src.Height);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) origin.X = src.Width - origin.X;
        if ((effects & SpriteEffects.FlipVertically) != 0) origin.Y = src.Height - origin.Y;
        Batch.Draw(region.Texture, screen, src, color, -MathHelper.ToRadians(worldDegrees), origin, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), effects, 0f);
    }

    /// <summary>A filled rectangle in screen pixels.</summary>
    public void FillScreenRect(Rectangle rect, Color color) => Batch.Draw(Pixel, rect, color);

    /// <summary>A line between two world points, <paramref name="pixels"/> wide.</summary>
    public void DrawWorldLine(Vector2 a, Vector2 b, Color color, float pixels = 2f)
    {
        var sa = Camera.WorldToScreen(a);
        var sb = Camera.WorldToScreen(b);
        var d = sb - sa;
        Batch.Draw(Pixel, sa, null, color, MathF.Atan2(d.Y, d.X), new Vector2(0, 0.5f), new Vector2(d.Length(), pixels), SpriteEffects.None, 0f);
    }

    /// <summary>Text at a world position; <paramref name="worldHeight"/> is the line height in metres.</summary>
    public void DrawWorldText(string face, StringBuilder text, Vector2 worldPosition, float worldHeight, Color color, Vector2 alignment)
    {
        if (Fonts == null) return;
        int px = Math.Clamp((int)MathF.Round(worldHeight * Camera.PixelsPerUnit), 6, 256);
        // A few fixed sizes keep the glyph atlas small; the rest is scale.
        int bucket = px <= 24 ? 24 : px <= 48 ? 48 : px <= 96 ? 96 : 192;
        var font = Fonts.GetFont(face, bucket);
        float scale = px / (float)bucket;
        var size = font.MeasureString(text) * scale;
        var screen = Camera.WorldToScreen(worldPosition) - size * alignment;
        Batch.DrawString(font, text, screen, color, 0f, Vector2.Zero, new Vector2(scale));
    }
}
