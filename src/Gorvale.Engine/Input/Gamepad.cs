using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Input;

/// <summary>
/// The first gamepad, read from MonoGame's <see cref="GamePadState"/> (SDL's game-controller mapping, so every
/// known pad has the same layout). Controls: "buttonSouth" (used as Submit), "buttonEast" (Cancel),
/// "buttonWest", "buttonNorth", "leftShoulder", "rightShoulder", "leftTrigger", "rightTrigger", "start",
/// "select", "leftStickPress", "rightStickPress"; "leftStick", "rightStick" and "dpad" as two-axis values
/// (y up) with their halves "up", "down", "left", "right" as buttons.
/// </summary>
public sealed class Gamepad : InputDevice
{
    private readonly InputControl _south, _east, _west, _north, _leftShoulder, _rightShoulder, _leftTrigger, _rightTrigger,
        _start, _select, _leftStickPress, _rightStickPress;
    private readonly Stick _leftStick, _rightStick, _dpad;
    private GamePadState _fed;
    private GamePadState _current;

    public Gamepad() : base("Gamepad")
    {
        _south = AddControl("buttonSouth", InputControlKind.Button, "Submit");
        _east = AddControl("buttonEast", InputControlKind.Button, "Cancel");
        _west = AddControl("buttonWest", InputControlKind.Button);
        _north = AddControl("buttonNorth", InputControlKind.Button);
        _leftShoulder = AddControl("leftShoulder", InputControlKind.Button);
        _rightShoulder = AddControl("rightShoulder", InputControlKind.Button);
        _leftTrigger = AddControl("leftTrigger", InputControlKind.Button);
        _rightTrigger = AddControl("rightTrigger", InputControlKind.Button);
        _start = AddControl("start", InputControlKind.Button);
        _select = AddControl("select", InputControlKind.Button);
        _leftStickPress = AddControl("leftStickPress", InputControlKind.Button);
        _rightStickPress = AddControl("rightStickPress", InputControlKind.Button);
        _leftStick = new Stick(this, "leftStick");
        _rightStick = new Stick(this, "rightStick");
        _dpad = new Stick(this, "dpad");
    }

    /// <summary>Whether a pad was there at the latest update.</summary>
    public bool IsConnected => _current.IsConnected;

    /// <summary>The state committed by the latest update.</summary>
    public GamePadState State => _current;

    /// <summary>Feeds the state the next update commits; a pulled-out pad is a state that is not connected.</summary>
    public void SetState(GamePadState state) => _fed = state;

    internal override void Update()
    {
        _current = _fed;
        var s = _current.IsConnected ? _current : default;
        _south.Commit(s.Buttons.A == ButtonState.Pressed);
        _east.Commit(s.Buttons.B == ButtonState.Pressed);
        _west.Commit(s.Buttons.X == ButtonState.Pressed);
        _north.Commit(s.Buttons.Y == ButtonState.Pressed);
        _leftShoulder.Commit(s.Buttons.LeftShoulder == ButtonState.Pressed);
        _rightShoulder.Commit(s.Buttons.RightShoulder == ButtonState.Pressed);
        _leftTrigger.Commit(new Vector2(s.Triggers.Left, 0f));
        _rightTrigger.Commit(new Vector2(s.Triggers.Right, 0f));
        _start.Commit(s.Buttons.Start == ButtonState.Pressed);
        _select.Commit(s.Buttons.Back == ButtonState.Pressed);
        _leftStickPress.Commit(s.Buttons.LeftStick == ButtonState.Pressed);
        _rightStickPress.Commit(s.Buttons.RightStick == ButtonState.Pressed);
        _leftStick.Commit(s.ThumbSticks.Left);
        _rightStick.Commit(s.ThumbSticks.Right);
        _dpad.Commit(new Vector2(
            (s.DPad.Right == ButtonState.Pressed ? 1f : 0f) - (s.DPad.Left == ButtonState.Pressed ? 1f : 0f),
            (s.DPad.Up == ButtonState.Pressed ? 1f : 0f) - (s.DPad.Down == ButtonState.Pressed ? 1f : 0f)));
    }

    /// <summary>A two-axis control and its four halves.</summary>
    private sealed class Stick
    {
        private readonly InputControl _value, _up, _down, _left, _right;

        public Stick(Gamepad pad, string name)
        {
            _value = pad.AddControl(name, InputControlKind.Vector2);
            _up = pad.AddControl(name + "/up", InputControlKind.Button);
            _down = pad.AddControl(name + "/down", InputControlKind.Button);
            _left = pad.AddControl(name + "/left", InputControlKind.Button);
            _right = pad.AddControl(name + "/right", InputControlKind.Button);
        }

        public void Commit(Vector2 v)
        {
            _value.Commit(v);
            _up.Commit(new Vector2(MathF.Max(0f, v.Y), 0f));
            _down.Commit(new Vector2(MathF.Max(0f, -v.Y), 0f));
            _left.Commit(new Vector2(MathF.Max(0f, -v.X), 0f));
            _right.Commit(new Vector2(MathF.Max(0f, v.X), 0f));
        }
    }
}
