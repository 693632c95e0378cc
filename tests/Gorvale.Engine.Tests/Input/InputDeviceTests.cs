/*
 * Checks the devices directly, below the level of actions. A state handed over by InputRig takes
 * effect at the next Step, which compares it with the previous frame to find presses, releases and
 * movement. A device that is not fed again keeps its last state. The tests also cover the mouse
 * acting as a finger and the names by which keys are found.
 */
using Gorvale.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Tests.Input;

public class InputDeviceTests
{
    [Fact]
    public void A_state_fed_once_holds_and_is_new_for_one_frame_only()
    {
        var rig = new InputRig();
        rig.Keys(Keys.R).Mouse(0, 0, left: true).Step();
        Assert.True(rig.Devices.Keyboard.WasKeyPressedThisFrame(Keys.R));
        Assert.True(rig.Devices.Mouse.LeftButton.WasPressedThisFrame);

        rig.Step();
        Assert.True(rig.Devices.Keyboard.IsKeyDown(Keys.R));
        Assert.False(rig.Devices.Keyboard.WasKeyPressedThisFrame(Keys.R));
        Assert.True(rig.Devices.Mouse.LeftButton.IsPressed);
        Assert.False(rig.Devices.Mouse.LeftButton.WasPressedThisFrame);

        // Several feeds before one update: the last wins.
        rig.Keys().Keys(Keys.R).Step();
        Assert.False(rig.Devices.Keyboard.WasKeyReleasedThisFrame(Keys.R));
    }

    [Fact]
    public void Mouse_delta_and_scroll_are_changes_since_the_last_frame()
    {
        var rig = new InputRig();
        var mouse = rig.Devices.Mouse;
        rig.Mouse(10, 10).Step();
        // The first position has nothing to be measured against, so it gives no jump from the
        // origin.
        Assert.Equal(Vector2.Zero, mouse.Delta.Value);

        rig.Mouse(15, 7, scroll: 120).Step();
        // 15 - 10 gives 5 and 7 - 10 gives -3.
        Assert.Equal(new Vector2(5, -3), mouse.Delta.Value);
        Assert.Equal(new Vector2(0, 120), mouse.Scroll.Value);

        rig.Step();
        Assert.Equal(Vector2.Zero, mouse.Delta.Value);
        Assert.Equal(Vector2.Zero, mouse.Scroll.Value);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Mouse_drives_touch_zero_only_when_asked_and_no_finger_is_down(bool mouseDrivesTouch, bool realFinger, bool expectMouse)
    {
        var rig = new InputRig();
        rig.Devices.MouseDrivesTouch = mouseDrivesTouch;
        if (realFinger)
        {
            // Finger 4 takes slot 0 and finger 5 slot 1; then finger 4 lifts. Slot 0 is free, yet
            // the mouse must not take it while finger 5 is still down.
            rig.Touches((4, 500, 500), (5, 600, 600)).Step();
            rig.Touches((5, 600, 600));
        }
        rig.Mouse(30, 40, left: true).Step();

        var touch0 = rig.Devices.Touchscreen.Touch(0);
        Assert.Equal(expectMouse, touch0.Press.IsPressed);
        if (expectMouse)
        {
            Assert.Equal(new Vector2(30, 40), touch0.Position.Value);
        }
    }

    [Fact]
    public void Key_controls_answer_to_their_path_names()
    {
        var keyboard = new InputRig().Devices.Keyboard;
        // The digit key answers to two names, and both must lead to the one control object, not to
        // copies.
        Assert.Same(keyboard.Control(Keys.D1), keyboard.FindControl("1"));
        Assert.Same(keyboard.Control(Keys.D1), keyboard.FindControl("digit1"));
        Assert.Same(keyboard.Control(Keys.Escape), keyboard.FindControl("escape"));
        Assert.Same(keyboard.Control(Keys.Up), keyboard.FindControl("upArrow"));
        Assert.Equal("Cancel", keyboard.Control(Keys.Escape)!.Usage);
    }
}
