using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

public static class ColorExtensions
{
    /// <summary>The same colour at opacity <paramref name="alpha"/> (0 to 1, clamped), rounded to the nearest step.</summary>
    public static Color WithAlpha(this Color color, float alpha)
    {
        color.A = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        return color;
    }
}
