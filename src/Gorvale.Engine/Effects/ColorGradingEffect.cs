using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Effects;

/// <summary>
/// Draws a rendered picture onto the bound target with a <see cref="ColorGrade"/>, using only the sprite
/// batch and blend states: no shaders can be built here. That rules out grades that mix channels
/// (saturation, lookup tables); per-channel gain, contrast and brightness are exact up to 8-bit rounding.
/// At most four full-screen passes; <see cref="ColorGrade.Apply"/> is the same sum on the CPU.
/// </summary>
public sealed class ColorGradingEffect : IDisposable
{
    // dest - src
    private static readonly BlendState Subtract = new()
    {
        Name = "Grade.Subtract",
        ColorBlendFunction = BlendFunction.ReverseSubtract,
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    // dest + src
    private static readonly BlendState Add = new()
    {
        Name = "Grade.Add",
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    // dest × (1 + src)
    private static readonly BlendState Scale = new()
    {
        Name = "Grade.Scale",
        ColorSourceBlend = Blend.DestinationColor,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly Texture2D _pixel;

    public ColorGradingEffect(GraphicsDevice device)
    {
        _pixel = new Texture2D(device, 1, 1);
        _pixel.SetData(new[] { Color.White });
    }

    /// <summary>Used by <see cref="ApplyTo(RenderTarget2D, SpriteBatch)"/>.</summary>
    public ColorGrade Grade { get; set; } = new();

    public void ApplyTo(RenderTarget2D source, SpriteBatch batch) => ApplyTo(source, batch, Grade);

    /// <summary>Covers the whole bound target (viewport) with <paramref name="source"/> graded. The batch must not be begun.</summary>
    public void ApplyTo(RenderTarget2D source, SpriteBatch batch, ColorGrade grade)
    {
        var viewport = batch.GraphicsDevice.Viewport;
        var dest = new Rectangle(0, 0, viewport.Width, viewport.Height);
        var gain = grade.Gain;
        float k = grade.ClampedContrast;
        if (k < 1f) gain *= k;

        Pass(BlendState.Opaque, batch, source, dest, new Color(gain.X, gain.Y, gain.Z, 1f));
        if (k > 1f)
        {
            Flat(Subtract, batch, dest, 0.5f * (k - 1f) / k);
            Flat(Scale, batch, dest, k - 1f);
        }
        else if (k < 1f)
        {
            Flat(Add, batch, dest, 0.5f * (1f - k));
        }
        float b = grade.ClampedBrightness;
        if (b > 0f) Flat(Add, batch, dest, b);
        else if (b < 0f) Flat(Subtract, batch, dest, -b);
    }

    private void Flat(BlendState blend, SpriteBatch batch, Rectangle dest, float value) =>
        Pass(blend, batch, _pixel, dest, new Color(value, value, value, 1f));

    private static void Pass(BlendState blend, SpriteBatch batch, Texture2D texture, Rectangle dest, Color color)
    {
        batch.Begin(SpriteSortMode.Immediate, blend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(texture, dest, color);
        batch.End();
    }

    public void Dispose() => _pixel.Dispose();
}
