using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>What the keys and buttons ask of the focus this frame.</summary>
public struct NavigationInput
{
    /// <summary>Held direction, y up (the stick's or the arrows'); the navigator repeats it while held.</summary>
    public Vector2 Move;

    /// <summary>Tab this frame (forward), Shift+Tab (backward).</summary>
    public bool Next, Previous;

    /// <summary>Pressed this frame.</summary>
    public bool Submit, Cancel;
}
