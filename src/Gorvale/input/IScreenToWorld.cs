using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>The main camera's conversion of a screen position (pixels) to a world point (metres).</summary>
public interface IScreenToWorld
{
    Vector2 ScreenToWorld(Vector2 screen);
}
