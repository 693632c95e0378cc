/*
 * Checks that a gamepad drives input actions and menu navigation just as the keyboard does. Each
 * test loads the same action asset into an InputRig and enables its actions, as they do nothing
 * until then. It then sets a made-up pad state or a set of keys and calls Step, which runs one
 * frame of input; only after that are the actions read. The first test reads the actions
 * themselves, the second goes through an ActionNavigationSource.
 */
using Gorvale.Engine.Input;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Tests.Input;

public class GamepadTests
{
    private const string Menu = """
        {
          "name": "Pad",
          "maps": [
            {
              "name": "UI",
              "actions": [
                { "name": "Navigate", "type": "PassThrough", "expectedControlType": "Vector2" },
                { "name": "Submit", "type": "Button", "expectedControlType": "Button" },
                { "name": "Cancel", "type": "Button", "expectedControlType": "Button" },
                { "name": "Fling", "type": "Button", "expectedControlType": "Button" }
              ],
              "bindings": [
                { "name": "Gamepad", "path": "2DVector", "action": "Navigate", "isComposite": true },
                { "name": "up", "path": "<Gamepad>/leftStick/up", "action": "Navigate", "isPartOfComposite": true },
                { "name": "down", "path": "<Gamepad>/leftStick/down", "action": "Navigate", "isPartOfComposite": true },
                { "name": "left", "path": "<Gamepad>/leftStick/left", "action": "Navigate", "isPartOfComposite": true },
                { "name": "right", "path": "<Gamepad>/leftStick/right", "action": "Navigate", "isPartOfComposite": true },
                { "path": "<Gamepad>/dpad", "action": "Navigate" },
                { "path": "*/{Submit}", "action": "Submit" },
                { "path": "*/{Cancel}", "action": "Cancel" },
                { "path": "<Gamepad>/rightTrigger", "action": "Fling" }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Builds a pad state from parts. The D-pad is its own argument, so its flags are turned into
    /// four button states here. With connected false everything else passed in is dropped and the
    /// default state is returned, as for a pad that has been unplugged.
    /// </summary>
    private static GamePadState Pad(Vector2 stick = default, Buttons buttons = 0, float rightTrigger = 0f, bool connected = true)
    {
        var state = new GamePadState(new GamePadThumbSticks(stick, Vector2.Zero), new GamePadTriggers(0f, rightTrigger),
            new GamePadButtons(buttons), new GamePadDPad(
                (buttons & Buttons.DPadUp) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadDown) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released,
                (buttons & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));
        return connected ? state : GamePadState.Default;
    }

    [Fact]
    public void The_pad_drives_the_same_actions_as_the_keys_and_a_pulled_pad_lets_everything_go()
    {
        var rig = new InputRig();
        var asset = rig.Load(Menu);
        var map = asset.FindActionMap("UI")!;
        foreach (var a in map.Actions) a.Enable();
        var navigate = map.FindAction("Navigate")!;
        var connections = new List<bool>();
        rig.Devices.GamepadConnectionChanged += connections.Add;
        var pad = rig.Devices.Gamepad;

        // The down half reads 0.9 and the up half 0, which the composite joins into a Y of -0.9.
        pad.SetState(Pad(stick: new Vector2(0.2f, -0.9f)));
        rig.Step();
        Assert.Equal(new[] { true }, connections);
        Assert.Equal(-0.9f, navigate.ReadValue<Vector2>().Y, 3);
        Assert.Same(pad, rig.Devices.LastUsed); // the stick's down half crossed its press point

        // The stick is back at rest in this state, so the exact (-1, 0) comes from the D-pad
        // alone.
        pad.SetState(Pad(buttons: Buttons.DPadLeft | Buttons.A));
        rig.Step();
        Assert.Equal(new Vector2(-1, 0), navigate.ReadValue<Vector2>());
        Assert.True(map.FindAction("Submit")!.WasPressedThisFrame());

        // A trigger is an analogue control; at 0.8 it is past the point where a button action
        // counts as pressed.
        pad.SetState(Pad(buttons: Buttons.B, rightTrigger: 0.8f));
        rig.Step();
        Assert.True(map.FindAction("Cancel")!.WasPressedThisFrame());
        Assert.True(map.FindAction("Fling")!.WasPressedThisFrame());

        // The trigger was held in the last frame and is let go by the disconnection alone. The
        // stick value given here never reaches the state, so Navigate must read zero.
        pad.SetState(Pad(stick: new Vector2(1, 0), connected: false));
        rig.Step();
        Assert.Equal(new[] { true, false }, connections);
        Assert.False(pad.IsConnected);
        Assert.Equal(Vector2.Zero, navigate.ReadValue<Vector2>());
        Assert.False(map.FindAction("Fling")!.IsPressed());

        // The same Submit action now fires from the keyboard, which also takes over as the device
        // last used.
        rig.Keys(Keys.Enter).Step();
        Assert.Same(rig.Devices.Keyboard, rig.Devices.LastUsed);
        Assert.True(map.FindAction("Submit")!.WasPressedThisFrame());
    }

    [Fact]
    public void The_pad_steers_the_focus_through_the_actions()
    {
        var rig = new InputRig();
        var map = rig.Load(Menu).FindActionMap("UI")!;
        foreach (var a in map.Actions) a.Enable();
        // The keyboard is passed as well as the actions, since Tab and the Alt key have no binding
        // in the asset.
        var source = new ActionNavigationSource(map.FindAction("Navigate")!, map.FindAction("Submit")!, map.FindAction("Cancel")!, rig.Devices.Keyboard);
        // One struct serves all the reads, so Read must also clear what the frame before had set,
        // such as Move and Submit.
        var input = default(NavigationInput);

        rig.Devices.Gamepad.SetState(Pad(buttons: Buttons.DPadDown | Buttons.A));
        rig.Step();
        source.Read(ref input);
        // Down is negative Y, as on the stick.
        Assert.Equal((new Vector2(0, -1), true, false), (input.Move, input.Submit, input.Cancel));

        rig.Devices.Gamepad.SetState(Pad());
        // Shift turns Tab from Next into Previous, so exactly one of the two may be set.
        rig.Keys(Keys.LeftShift, Keys.Tab).Step();
        source.Read(ref input);
        Assert.Equal((Vector2.Zero, false, true, false), (input.Move, input.Next, input.Previous, input.Submit));

        // Enter is bound to Submit, yet with Alt held it must not press the focused control.
        rig.Keys(Keys.LeftAlt, Keys.Enter).Step(); // the full-screen short-cut
        source.Read(ref input);
        Assert.False(input.Submit);
    }
}
