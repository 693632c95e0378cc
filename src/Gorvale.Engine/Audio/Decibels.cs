namespace Gorvale.Engine.Audio;

/// <summary>Conversions between decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>At or below this level a gain is exactly zero.</summary>
    public const float Silence = -80f;

    /// <summary>Loudest level accepted; higher values are clamped.</summary>
    public const float Maximum = 20f;

    public static float ToGain(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence)
        {
            return 0f;
        }

        return MathF.Pow(10f, MathF.Min(decibels, Maximum) / 20f);
    }

    public static float FromGain(float gain)
    {
        if (!(gain > 0f))
        {
            return Silence;
        }

        return Math.Clamp(20f * MathF.Log10(gain), Silence, Maximum);
    }
}
