using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Platform;

/// <summary>
/// The primary pointer (mouse or first touch) as the host saw it at the start of the frame.
/// Real devices and scripted input feed the same object, so both take the same path.
/// </summary>
public sealed class PointerState
{
    public Vector2 Position { get; private set; }

    public bool IsPressed { get; private set; }

    public bool WasPressedThisFrame { get; private set; }

    public bool WasReleasedThisFrame { get; private set; }

    /// <summary>False until the host first feeds it: a headless run without a script has no pointer at all.</summary>
    public bool Present { get; private set; }

    /// <summary>Called once per frame by the host before the world runs.</summary>
    public void Feed(Vector2 position, bool pressed)
    {
        WasPressedThisFrame = pressed && !IsPressed;
        WasReleasedThisFrame = !pressed && IsPressed;
        IsPressed = pressed;
        Position = position;
        Present = true;
    }
}
