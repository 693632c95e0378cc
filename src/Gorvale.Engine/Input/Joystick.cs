using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Input;

/// <summary>
/// A stick that SDL knows no gamepad mapping for, read from MonoGame's <see cref="JoystickState"/>: its first two
/// axes are "stick" (y up, with its halves "stick/up", "stick/down", "stick/left", "stick/right") and its first
/// button is "trigger".
/// </summary>
public sealed class Joystick : InputDevice
{
    private readonly InputControl _stick, _up, _down, _left, _right, _trigger;
    private JoystickState _fed;
    private bool _connected;

    public Joystick() : base("Joystick")
    {
        _stick = AddControl("stick", InputControlKind.Vector2);
        _up = AddControl("stick/up", InputControlKind.Button);
        _down = AddControl("stick/down", InputControlKind.Button);
        _left = AddControl("stick/left", InputControlKind.Button);
        _right = AddControl("stick/right", InputControlKind.Button);
        _trigger = AddControl("trigger", InputControlKind.Button, "Submit");
    }

    public bool IsConnected => _connected;

    /// <summary>Feeds the state the next update commits; the host feeds nothing but a disconnected state while a gamepad mapping covers the stick.</summary>
    public void SetState(JoystickState state) => _fed = state;

    internal override void Update()
    {
        var s = _fed;
        _connected = s.IsConnected;
        var axes = _connected ? s.Axes : null;
        // SDL's axes run −32768..32767 with y down.
        var v = axes != null && axes.Length >= 2 ? new Vector2(axes[0] / 32767f, -axes[1] / 32767f) : Vector2.Zero;
        if (v.Length() < 0.2f) v = Vector2.Zero;
        v = Vector2.Clamp(v, new Vector2(-1f), new Vector2(1f));
        _stick.Commit(v);
        _up.Commit(new Vector2(MathF.Max(0f, v.Y), 0f));
        _down.Commit(new Vector2(MathF.Max(0f, -v.Y), 0f));
        _left.Commit(new Vector2(MathF.Max(0f, -v.X), 0f));
        _right.Commit(new Vector2(MathF.Max(0f, v.X), 0f));
        var buttons = _connected ? s.Buttons : null;
        _trigger.Commit(buttons != null && buttons.Length > 0 && buttons[0] == ButtonState.Pressed);
    }
}
