using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Input;

/// <summary>The mouse: position in screen pixels, buttons, and the scroll of the last update (120 per wheel notch).</summary>
public sealed class Mouse : InputDevice
{
    private MouseState _fed;
    private MouseState _last;
    private bool _hasLast;

    public Mouse() : base("Mouse")
    {
        Position = AddControl("position", InputControlKind.Vector2);
        Delta = AddControl("delta", InputControlKind.Vector2);
        Scroll = AddControl("scroll", InputControlKind.Vector2);
        LeftButton = AddControl("leftButton", InputControlKind.Button);
        RightButton = AddControl("rightButton", InputControlKind.Button);
        MiddleButton = AddControl("middleButton", InputControlKind.Button);
        BackButton = AddControl("backButton", InputControlKind.Button);
        ForwardButton = AddControl("forwardButton", InputControlKind.Button);
        AddAlias("press", LeftButton);
    }

    public InputControl Position { get; }

    /// <summary>Movement since the previous update, in pixels.</summary>
    public InputControl Delta { get; }

    /// <summary>Wheel movement since the previous update: X horizontal, Y vertical.</summary>
    public InputControl Scroll { get; }

    public InputControl LeftButton { get; }

    public InputControl RightButton { get; }

    public InputControl MiddleButton { get; }

    public InputControl BackButton { get; }

    public InputControl ForwardButton { get; }

    /// <summary>The state committed by the latest update.</summary>
    public MouseState State => _last;

    /// <summary>Feeds the state the next update commits; the last call before an update wins.</summary>
    public void SetState(MouseState state) => _fed = state;

    internal override bool MatchesLayout(string layout) =>
        base.MatchesLayout(layout) || layout.Equals("Pointer", StringComparison.OrdinalIgnoreCase);

    internal override void Update()
    {
        var previous = _hasLast ? _last : _fed;
        _last = _fed;
        _hasLast = true;
        var position = new Vector2(_fed.X, _fed.Y);
        Position.Commit(position);
        Delta.Commit(position - new Vector2(previous.X, previous.Y));
        Scroll.Commit(new Vector2(
            _fed.HorizontalScrollWheelValue - previous.HorizontalScrollWheelValue,
            _fed.ScrollWheelValue - previous.ScrollWheelValue));
        LeftButton.Commit(_fed.LeftButton == ButtonState.Pressed);
        RightButton.Commit(_fed.RightButton == ButtonState.Pressed);
        MiddleButton.Commit(_fed.MiddleButton == ButtonState.Pressed);
        BackButton.Commit(_fed.XButton1 == ButtonState.Pressed);
        ForwardButton.Commit(_fed.XButton2 == ButtonState.Pressed);
    }
}
