using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.UI;

/// <summary>
/// Something the keyboard and the gamepad can move to and press: the interface's controls, and world objects
/// a screen offers (the map's markers). It registers with its world's <see cref="FocusNavigator"/> while enabled.
/// </summary>
public interface IFocusable
{
    /// <summary>Whether it may hold the focus now (enabled, interactable, offered to the keys).</summary>
    bool CanTakeFocus { get; }

    /// <summary>Where it is on the screen now, in pixels; the ring is drawn around it.</summary>
    ScreenRect FocusRect { get; }

    /// <summary>
    /// The interface object a pointer at the rect's centre must reach for it to count as uncovered; null for a
    /// world object, which counts as uncovered while no interface lies over its centre.
    /// </summary>
    GameObject? InterfaceObject { get; }

    /// <summary>Taken first when a screen or modal opens and nothing earlier is there to return to.</summary>
    bool PreferredOnOpen { get; }

    /// <summary>Enter, Space or the south button on it.</summary>
    void Submit();

    /// <summary>A direction the control uses itself (a slider's left and right); true when used.</summary>
    bool Steer(FocusDirection direction) => false;

    /// <summary>A fixed neighbour in a direction (the next marker along the road), or null to search the screen.</summary>
    IFocusable? Neighbour(FocusDirection direction) => null;

    /// <summary>Told when it gains or loses the focus.</summary>
    void FocusChanged(bool focused) { }
}
