namespace Gorvale.Engine.Input;

/// <summary>
/// One mouse, one keyboard and one touch screen. The desktop host feeds them from MonoGame each frame;
/// a script or a test feeds the very same <c>SetState</c> calls instead.
/// </summary>
public sealed class InputDevices
{
    private readonly InputDevice[] _all;

    public InputDevices()
    {
        _all = new InputDevice[] { Mouse, Keyboard, Touchscreen };
    }

    public Mouse Mouse { get; } = new();

    public Keyboard Keyboard { get; } = new();

    public Touchscreen Touchscreen { get; } = new();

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
    }
}
