namespace Gorvale.Engine.Input;

/// <summary>
/// One mouse, one keyboard, one touch screen, one gamepad and one unmapped joystick. The desktop host feeds them from MonoGame each frame;
/// a script or a test feeds the very same <c>SetState</c> calls instead.
/// </summary>
public sealed class InputDevices
{
    private readonly InputDevice[] _all;

    public InputDevices()
    {
        _all = new InputDevice[] { Mouse, Keyboard, Touchscreen, Gamepad, Joystick };
        LastUsed = Mouse;
    }

    /// <summary>The device the player used last (the mouse until anything is used), for prompts that name a key or a button.</summary>
    public InputDevice LastUsed { get; private set; }

    /// <summary>Raised when the gamepad is plugged in (true) or pulled out (false), at the update that sees it.</summary>
    public event Action<bool>? GamepadConnectionChanged;

    /// <summary>Raised when <see cref="LastUsed"/> changes.</summary>
    public event Action<InputDevice>? LastUsedChanged;

    public Mouse Mouse { get; } = new();

    public Keyboard Keyboard { get; } = new();

    public Touchscreen Touchscreen { get; } = new();

    public Gamepad Gamepad { get; } = new();

    /// <summary>A stick without a gamepad mapping.</summary>
    public Joystick Joystick { get; } = new();

    /// <summary>
    /// When set, the mouse's left button and position also drive "touch0" while no real finger is on the screen.
    /// Off by default: the game binds the mouse beside "touch0" wherever it binds "touch0", so a desktop needs no simulation.
    /// </summary>
    public bool MouseDrivesTouch { get; set; }

    public IReadOnlyList<InputDevice> All => _all;

    internal void Update()
    {
        Mouse.Update();
        Keyboard.Update();
        Touchscreen.Update(MouseDrivesTouch ? Mouse : null);
        bool wasConnected = Gamepad.IsConnected;
        Gamepad.Update();
        Joystick.Update();
        if (Gamepad.IsConnected != wasConnected) GamepadConnectionChanged?.Invoke(Gamepad.IsConnected);
        for (int i = 0; i < _all.Length; i++)
        {
            if (ReferenceEquals(_all[i], LastUsed) || !_all[i].WasUsedThisFrame()) continue;
            LastUsed = _all[i];
            LastUsedChanged?.Invoke(LastUsed);
            break;
        }
    }
}
