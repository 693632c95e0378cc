using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Input;

/// <summary>
/// Hands the world's focus navigation the "UI" map's Navigate, Submit and Cancel actions, so the arrows,
/// the D-pad and the sticks move the focus in every screen, Enter and the south button press it.
/// </summary>
public static class NavigationKeys
{
    /// <summary>Called once per world that has an input system, before its first scene.</summary>
    public static InputControls Attach(World world, InputSystem input)
    {
        var controls = new InputControls(input, world.Content);
        var ui = controls.UI;
        ui.Navigate.Enable();
        ui.Submit.Enable();
        ui.Cancel.Enable();
        FocusNavigator.Of(world).Source = new ActionNavigationSource(ui.Navigate, ui.Submit, ui.Cancel, input.Devices.Keyboard);
        return controls;
    }
}
