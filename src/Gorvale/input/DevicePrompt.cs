using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Input;

/// <summary>
/// A prompt that names the controls of the device used last: the text as written for the mouse and touch,
/// <see cref="keyboard"/> once a key is pressed, <see cref="gamepad"/> once a pad or stick is used.
/// </summary>
public sealed class DevicePrompt : Component
{
    [Setting] public string keyboard { get; set; } = "";
    [Setting] public string gamepad { get; set; } = "";

    private Text? _text;
    private string _pointer = "";
    private InputDevices? _devices;
    private readonly Action<InputDevice> _changed;

    public DevicePrompt() { _changed = Show; }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _pointer = _text?.text ?? "";
        _devices = GameContext.Of(World).Input.Devices;
    }

    protected override void OnEnable()
    {
        if (_devices == null) return;
        _devices.LastUsedChanged += _changed;
        Show(_devices.LastUsed);
    }

    protected override void OnDisable()
    {
        if (_devices != null) _devices.LastUsedChanged -= _changed;
    }

    /// <summary>The text this prompt shows after <paramref name="device"/> was used.</summary>
    public string TextFor(InputDevice device) => device switch
    {
        Keyboard when keyboard.Length > 0 => keyboard,
        Gamepad or Joystick when gamepad.Length > 0 => gamepad,
        _ => _pointer,
    };

    private void Show(InputDevice device)
    {
        if (_text != null) _text.text = TextFor(device);
    }
}
