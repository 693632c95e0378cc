using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>
/// A laid-out element: its rect in its own unscaled space (reference pixels, y up, like the layout data),
/// and the map from that space to canvas units (canvas = local * Scale + Offset).
/// </summary>
internal readonly struct UILayout
{
    public UILayout(Vector2 min, Vector2 size, Vector2 scale, Vector2 offset, float screenHeight)
    {
        Min = min; Size = size; Scale = scale; Offset = offset; ScreenHeight = screenHeight;
    }

    public readonly Vector2 Min;
    public readonly Vector2 Size;
    public readonly Vector2 Scale;
    public readonly Vector2 Offset;
    public readonly float ScreenHeight;

    /// <summary>Canvas units are already screen pixels (the canvas scale is folded into <see cref="Scale"/>), y up.</summary>
    public ScreenRect ToScreen()
    {
        var a = Min * Scale + Offset;
        var s = Size * Scale;
        return new ScreenRect(a.X, ScreenHeight - (a.Y + s.Y), s.X, s.Y);
    }
}
