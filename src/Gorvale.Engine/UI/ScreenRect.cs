/*
 * Holds an interface rectangle in fractional pixels for hit tests, with edges inclusive, and
 * converts it to whole pixels.
 */
namespace Gorvale.Engine.UI;

/// <summary>A rectangle in screen pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Microsoft.Xna.Framework.Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>
    /// Position and size round separately: X 10.4 and Width 5.4 give 10 and 5.
    /// </summary>
    public Microsoft.Xna.Framework.Rectangle ToRectangle() =>
        new((int)MathF.Round(X), (int)MathF.Round(Y), (int)MathF.Round(Width), (int)MathF.Round(Height));
}
