using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Input;

/// <summary>The keyboard, read by MonoGame <see cref="Keys"/> or through controls named like "r", "1", "escape", "upArrow".</summary>
public sealed class Keyboard : InputDevice
{
    private readonly InputControl[] _controls;
    private readonly Keys[] _keys;
    private readonly Dictionary<Keys, InputControl> _byKey = new();
    private KeyboardState _fed;
    private KeyboardState _current;
    private KeyboardState _previous;

    public Keyboard() : base("Keyboard")
    {
        var names = KeyboardControlNames.All;
        _controls = new InputControl[names.Length];
        _keys = new Keys[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var (name, key, alias, usage) = names[i];
            var control = AddControl(name, InputControlKind.Button, usage);
            if (alias != null)
            {
                AddAlias(alias, control);
            }
            _controls[i] = control;
            _keys[i] = key;
            _byKey[key] = control;
        }
    }

    /// <summary>The state committed by the latest update.</summary>
    public KeyboardState State => _current;

    public KeyboardState PreviousState => _previous;

    /// <summary>Feeds the state the next update commits; the last call before an update wins.</summary>
    public void SetState(KeyboardState state) => _fed = state;

    public bool IsKeyDown(Keys key) => _current.IsKeyDown(key);

    public bool WasKeyPressedThisFrame(Keys key) => _current.IsKeyDown(key) && _previous.IsKeyUp(key);

    public bool WasKeyReleasedThisFrame(Keys key) => _current.IsKeyUp(key) && _previous.IsKeyDown(key);

    /// <summary>The control of a key, or null for a key without a control name.</summary>
    public InputControl? Control(Keys key) => _byKey.GetValueOrDefault(key);

    internal override void Update()
    {
        _previous = _current;
        _current = _fed;
        // Held or idle keys: every control already holds this state, twice over.
        if (ChangingControls == 0 && _current == _previous) return;
        for (var i = 0; i < _controls.Length; i++)
        {
            _controls[i].Commit(_current.IsKeyDown(_keys[i]));
        }
    }
}
