using Gorvale.Engine.Content;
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
    /// <summary>Called once per world that has an input system, before its first scene; null when the content has no input asset.</summary>
    public static InputControls? Attach(World world, InputSystem input)
    {
        InputControls controls;
        // A content folder without the asset fails where a scene needs it, with its one error line.
        try { controls = new InputControls(input, world.Content); }
        catch (ContentException) { return null; }
        var ui = controls.UI;
        ui.Navigate.Enable();
        ui.Submit.Enable();
        ui.Cancel.Enable();
        FocusNavigator.Of(world).Source = new ActionNavigationSource(ui.Navigate, ui.Submit, ui.Cancel, input.Devices.Keyboard);
        return controls;
    }
}
