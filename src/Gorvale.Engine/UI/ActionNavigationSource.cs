using Gorvale.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.UI;

/// <summary>
/// Navigation from input actions (a two-axis "navigate", a "submit" and a "cancel" button), so every device
/// bound to them steers the focus; Tab, Shift+Tab and Space come from the keyboard itself.
/// Enter held with Alt is the full-screen short-cut, never a press.
/// </summary>
public sealed class ActionNavigationSource : INavigationSource
{
    private readonly InputAction _navigate, _submit, _cancel;
    private readonly Input.Keyboard _keyboard;

    public ActionNavigationSource(InputAction navigate, InputAction submit, InputAction cancel, Input.Keyboard keyboard)
    {
        _navigate = navigate;
        _submit = submit;
        _cancel = cancel;
        _keyboard = keyboard;
    }

    public void Read(ref NavigationInput input)
    {
        input.Move = _navigate.Enabled ? _navigate.ReadValue<Microsoft.Xna.Framework.Vector2>() : default;
        bool alt = _keyboard.IsKeyDown(Keys.LeftAlt) || _keyboard.IsKeyDown(Keys.RightAlt);
        bool shift = _keyboard.IsKeyDown(Keys.LeftShift) || _keyboard.IsKeyDown(Keys.RightShift);
        bool tab = _keyboard.WasKeyPressedThisFrame(Keys.Tab);
        input.Next = tab && !shift;
        input.Previous = tab && shift;
        input.Submit = !alt && (_submit.WasPressedThisFrame() || _keyboard.WasKeyPressedThisFrame(Keys.Space));
        input.Cancel = _cancel.WasPressedThisFrame();
    }
}
