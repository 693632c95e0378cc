using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Effects;

/// <summary>
/// A picture grade that fixed-function blending can apply: per-channel gain (tint and warmth), contrast
/// around mid grey, and brightness. Gains are at most 1 and contrast at most 2, because each pass is
/// clamped to 0..1 by the render target.
/// </summary>
public sealed class ColorGrade
{
    /// <summary>Multiplies each channel; white leaves the picture as it is.</summary>
    public Color tint { get; set; } = Color.White;

    /// <summary>-1 (cool: less red) to 1 (warm: less blue); 0 is neutral.</summary>
    public float warmth { get; set; }

    /// <summary>0 (flat grey) to 2; 1 is neutral.</summary>
    public float contrast { get; set; } = 1f;

    /// <summary>-1 to 1, added to every channel; 0 is neutral.</summary>
    public float brightness { get; set; }

    public bool IsNeutral => tint == Color.White && warmth == 0f && contrast == 1f && brightness == 0f;

    /// <summary>Per-channel gain, each 0..1.</summary>
    public Vector3 Gain
    {
        get
        {
            var g = tint.ToVector3();
            float w = Math.Clamp(warmth, -1f, 1f);
            if (w > 0f) g *= new Vector3(1f, 1f - 0.05f * w, 1f - 0.18f * w);
            else g *= new Vector3(1f + 0.18f * w, 1f + 0.03f * w, 1f);
            return g;
        }
    }

    public float ClampedContrast => Math.Clamp(contrast, 0f, 2f);

    public float ClampedBrightness => Math.Clamp(brightness, -1f, 1f);

    /// <summary>What the blending passes make of one colour (channels 0..1), with the same clamping.</summary>
    public Vector3 Apply(Vector3 rgb)
    {
        var d = rgb * Gain;
        float k = ClampedContrast;
        if (k >= 1f)
        {
            if (k > 1f)
            {
                d = Vector3.Max(d - new Vector3(0.5f * (k - 1f) / k), Vector3.Zero);
                d = Vector3.Min(d * k, Vector3.One);
            }
        }
        else
        {
            d = Vector3.Min(d * k + new Vector3(0.5f * (1f - k)), Vector3.One);
        }
        float b = ClampedBrightness;
        if (b > 0f) d = Vector3.Min(d + new Vector3(b), Vector3.One);
        else if (b < 0f) d = Vector3.Max(d + new Vector3(b), Vector3.Zero);
        return d;
    }
}
