/*
 * Drives the keyboard, mouse and touchscreen through an InputRig. A test queues raw states with
 * Keys, Mouse or Touches, and Step then runs one frame in which the devices take them over. The
 * assertions read the device controls, whose this-frame answers hold only until the next Step. A
 * state that is not fed again stays as it was, so a bare Step is a frame in which nothing changed.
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
        // R was already down, so if the empty state had reached the keyboard this would report a
        // release.
        Assert.False(rig.Devices.Keyboard.WasKeyReleasedThisFrame(Keys.R));
    }

    [Fact]
    public void A_device_counts_as_used_in_the_frame_a_button_goes_down_or_while_the_pointer_moves()
    {
        var rig = new InputRig();
        var keyboard = rig.Devices.Keyboard;
        var mouse = rig.Devices.Mouse;
        // This position is the baseline: the later moves are measured from (10, 10).
        rig.Mouse(10, 10).Step();
        var used = new List<(bool Keyboard, bool Mouse)>();
        // Must be called after Step, because both answers belong to the frame just run.
        void Note() => used.Add((keyboard.WasUsedThisFrame(), mouse.WasUsedThisFrame()));
        rig.Keys(Keys.R).Step(); Note();          // pressed
        rig.Step(); Note();                       // held
        rig.Keys().Step(); Note();                // released
        rig.Step(); Note();                       // idle
        rig.Mouse(14, 10).Step(); Note();         // moving
        rig.Mouse(18, 10).Step(); Note();         // still moving at the same speed
        rig.Step(); Note();                       // stopped
        // The pointer stays at (18, 10), so the mouse counts as used here through its button
        // alone.
        rig.Keys(Keys.R).Mouse(18, 10, left: true).Step(); Note();
        Assert.Equal(new[] { (true, false), (false, false), (false, false), (false, false), (false, true), (false, true), (false, false), (true, true) }, used);
        Assert.True(keyboard.IsKeyDown(Keys.R));
        // Both devices were used in the last frame, and the keyboard is the one reported.
        Assert.Same(keyboard, rig.Devices.LastUsed);
    }

    [Fact]
    public void Mouse_delta_and_scroll_are_changes_since_the_last_frame()
    {
        var rig = new InputRig();
        var mouse = rig.Devices.Mouse;
        rig.Mouse(10, 10).Step();
        // The first position fed gives no delta, rather than a jump of (10, 10).
        Assert.Equal(Vector2.Zero, mouse.Delta.Value);

        rig.Mouse(15, 7, scroll: 120).Step();
        // 15 - 10 = 5 and 7 - 10 = -3. The wheel goes from 0 to 120 and lands in the y component
        // of Scroll.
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
            // Two fingers land, then finger 4 lifts in the same step that presses the mouse.
            // Finger 5 is still down, so touch 0 must stay unpressed although its own finger has
            // gone.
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
        // One key may have several path names, and they must lead to the same control object, not
        // to equal copies.
        Assert.Same(keyboard.Control(Keys.D1), keyboard.FindControl("1"));
        Assert.Same(keyboard.Control(Keys.D1), keyboard.FindControl("digit1"));
        Assert.Same(keyboard.Control(Keys.Escape), keyboard.FindControl("escape"));
        Assert.Same(keyboard.Control(Keys.Up), keyboard.FindControl("upArrow"));
        Assert.Equal("Cancel", keyboard.Control(Keys.Escape)!.Usage);
    }
}
