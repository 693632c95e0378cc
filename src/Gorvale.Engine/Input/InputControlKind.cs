namespace Gorvale.Engine.Input;

/// <summary>What a control's value means. All values are stored as a <c>Vector2</c>; buttons and axes use X only.</summary>
public enum InputControlKind
{
    /// <summary>0 released, 1 fully pressed.</summary>
    Button,

    /// <summary>A signed float in X.</summary>
    Axis,

    /// <summary>A two-axis value: a position in screen pixels, a delta, a scroll step, a stick.</summary>
    Vector2,
}
