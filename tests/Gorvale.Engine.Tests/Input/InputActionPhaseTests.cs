/*
 * Checks when actions start, perform and cancel, and what they read in between. Each test loads
 * TestAssets.Drag into an InputRig, enables some actions, feeds whole device states and calls
 * Step, which is when changes are noticed. InputRig.Record gives a log of phases in the order they
 * were raised, so many asserts check order as well as content. The log is cleared between steps to
 * look at one frame at a time.
 */
using Gorvale.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Engine.Tests.Input;

public class InputActionPhaseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Press_and_release_of_one_control_perform_start_and_end_on_opposite_edges(bool touch)
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        var start = asset["Start"];
        var end = asset["End"];
        start.Enable();
        end.Enable();
        var log = InputRig.Record(start, end);
        var values = new List<float>();
        start.performed += c => values.Add(c.ReadValue<float>());
        end.performed += c => values.Add(c.ReadValue<float>());

        // Feeds the same gesture through either device. Start and End are each bound to the left
        // button and to touch 0, so both runs must give the same log.
        void Finger(bool down)
        {
            if (touch)
            {
                if (down)
                {
                    rig.Touches((7, 10, 10));
                }
                else
                {
                    rig.Touches();
                }
            }
            else
            {
                rig.Left(down);
            }
        }

        Finger(true);
        rig.Step();
        // Start has a plain Press and performs on the way down. End has behavior=1, so the same
        // edge only starts it and the release performs it.
        Assert.Equal(new[] { "Start.started", "Start.performed", "End.started" }, log);
        Assert.True(start.triggered);
        Assert.False(end.triggered);
        Assert.True(start.IsPressed() && end.IsPressed());

        log.Clear();
        // Nothing new is fed: the control stays held, no phase is raised and triggered falls back
        // to false.
        rig.Step();
        Assert.Empty(log);
        Assert.False(start.triggered || end.triggered);

        Finger(false);
        rig.Step();
        Assert.Equal(new[] { "Start.canceled", "End.performed" }, log);
        Assert.False(start.triggered);
        Assert.True(end.triggered);
        // Start read 1 at the press and End read 0 at the release, so a performed callback sees
        // the value of its own edge.
        Assert.Equal(new[] { 1f, 0f }, values);
        Assert.Equal(InputActionPhase.Waiting, end.Phase);
    }

    [Fact]
    public void Only_the_first_finger_drives_touch_zero()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        var pos = asset["Pos"];
        var start = asset["Start"];
        var end = asset["End"];
        pos.Enable();
        start.Enable();
        end.Enable();
        var log = InputRig.Record(start, end);
        var positions = new List<Vector2>();
        pos.performed += c => positions.Add(c.ReadValue<Vector2>());

        rig.Touches((1, 10, 20)).Step();
        Assert.Equal(new[] { "Start.started", "Start.performed", "End.started" }, log);
        log.Clear();

        // A second finger lands and moves; the first stays put.
        rig.Touches((1, 10, 20), (2, 300, 300)).Step();
        rig.Touches((1, 10, 20), (2, 350, 310)).Step();
        Assert.Empty(log);
        // Position performs on change only, so the two later frames with an unmoved first finger
        // add nothing.
        Assert.Equal(new[] { new Vector2(10, 20) }, positions);

        // The first finger lifts: the drag ends although the second is still down, and it keeps its slot.
        rig.Touches((2, 360, 320)).Step();
        Assert.Equal(new[] { "Start.canceled", "End.performed" }, log);
        // A lifted finger leaves its last position readable, which lets a drag end where the
        // finger was.
        Assert.Equal(new Vector2(10, 20), pos.ReadValue<Vector2>());
        // Slots do not shift down: the finger with id 2 stays in slot 1 even though slot 0 is now
        // empty.
        Assert.Equal(1, rig.Devices.Touchscreen.Touch(1).Press.Value.X);

        // A new finger takes the freed first slot.
        log.Clear();
        rig.Touches((2, 360, 320), (3, 40, 50)).Step();
        Assert.Equal(new[] { "Start.started", "Start.performed", "End.started" }, log);
        Assert.Equal(new Vector2(40, 50), pos.ReadValue<Vector2>());
    }

    [Fact]
    public void Pass_through_performs_each_change_of_each_binding_in_binding_order()
    {
        var rig = new InputRig();
        var pos = rig.Load(TestAssets.Drag)["Pos"];
        pos.Enable();
        var seen = new List<(string, Vector2)>();
        pos.performed += c => seen.Add((c.Control!.FullPath, c.ReadValue<Vector2>()));

        // Two bindings of Pos change in one frame. Both are reported, mouse first because its
        // binding comes first in the asset.
        rig.Mouse(5, 6).Touches((1, 70, 80)).Step();
        rig.Step();
        // The finger is still down at the same place, so only the mouse reports this time.
        rig.Mouse(9, 6).Step();

        Assert.Equal(new[]
        {
            ("<Mouse>/position", new Vector2(5, 6)),
            ("<Touchscreen>/touch0/position", new Vector2(70, 80)),
            ("<Mouse>/position", new Vector2(9, 6)),
        }, seen);
        Assert.True(pos.triggered);
        // A two-dimensional value can be read as Vector3, with Z filled in as 0.
        Assert.Equal(new Vector3(9, 6, 0), pos.ReadValue<Vector3>());
    }

    /// <summary>
    /// Two keys for the same part do not add up: W with Up gives 1, not 2. A diagonal is scaled to
    /// length 1, so S with A gives -0.7071 on both axes. Opposite keys cancel, so W, S and D leave
    /// only the right direction.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.W }, 0f, 1f)]
    [InlineData(new[] { Keys.Up }, 0f, 1f)]
    [InlineData(new[] { Keys.W, Keys.Up }, 0f, 1f)]
    [InlineData(new[] { Keys.S, Keys.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Keys.W, Keys.S, Keys.D }, 1f, 0f)]
    public void Composite_combines_directions_and_shared_parts_drive_the_same_way(Keys[] keys, float x, float y)
    {
        var rig = new InputRig();
        var move = rig.Load(TestAssets.Drag)["Move"];
        move.Enable();
        rig.Keys(keys).Step();

        var value = move.ReadValue<Vector2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    [Fact]
    public void ValueWithInitialStateCheckReportsAHeldControlOnEnable_ButtonDoesNot()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        rig.Keys(Keys.W, Keys.Space).Step();
        var move = asset["Move"];
        var jump = asset["Jump"];
        move.Enable();
        jump.Enable();
        // Recording begins after Enable, so the log below also shows that the held key is reported
        // by the next Step and not inside Enable.
        var log = InputRig.Record(move, jump);

        rig.Step();
        Assert.Equal(new[] { "Move.started", "Move.performed" }, log);

        // The held button neither performs nor cancels: its press began before it was enabled.
        log.Clear();
        rig.Keys().Step();
        Assert.Equal(new[] { "Move.canceled" }, log);
        // Space was let go in the frame before, so this is a fresh press and performs as usual.
        rig.Keys(Keys.Space).Step();
        Assert.True(jump.triggered);
    }

    [Fact]
    public void Disabling_cancels_what_is_in_progress_and_stops_further_phases()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        var start = asset["Start"];
        var end = asset["End"];
        start.Enable();
        end.Enable();
        var log = InputRig.Record(start, end);
        // A callback turning the other action off mid-frame takes effect within the same frame.
        start.performed += _ => end.Disable();

        rig.Left(true).Step();
        // End was switched off before its turn came, so it never started and has no canceled phase
        // to raise either.
        Assert.Equal(new[] { "Start.started", "Start.performed" }, log);
        Assert.False(end.Enabled);

        log.Clear();
        // Disabling a started action raises canceled at once, without waiting for a Step.
        start.Disable();
        Assert.Equal(new[] { "Start.canceled" }, log);
        log.Clear();
        rig.Left(false).Step();
        Assert.Empty(log);
        // A disabled action reads as zero instead of keeping the pressed value.
        Assert.Equal(0f, start.ReadValue<float>());
    }

    [Fact]
    public void Values_read_as_their_kind_and_refuse_another()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        asset.Enable();
        rig.Mouse(3, 4, left: true).Step();

        Assert.Equal(new Vector2(3, 4), asset["Pos"].ReadValue<Vector2>());
        Assert.Equal(1f, asset["Start"].ReadValue<float>());
        Assert.True(asset["Start"].ReadValue<bool>());
        // A vector is not cut down to one axis, nor a button widened to a vector: both are the
        // wrong kind for the action. A type such as int, asked for below, is refused with a
        // different exception.
        Assert.Throws<InvalidOperationException>(() => asset["Pos"].ReadValue<float>());
        Assert.Throws<InvalidOperationException>(() => asset["Start"].ReadValue<Vector2>());
        Assert.Throws<NotSupportedException>(() => asset["Start"].ReadValue<int>());
    }

    [Fact]
    public void Position_reads_right_before_it_first_moves()
    {
        var rig = new InputRig();
        // The mouse is placed before the asset is even loaded, so the action has seen no change
        // when it is read.
        rig.Mouse(120, 80).Step();
        var pos = rig.Load(TestAssets.Drag)["Pos"];
        pos.Enable();
        Assert.Equal(new Vector2(120, 80), pos.ReadValue<Vector2>());
        rig.Step();
        // Reading the current position is not a change, so the pass-through action must not
        // perform for it.
        Assert.False(pos.triggered);
    }

    [Fact]
    public void Bindings_of_different_groups_are_all_live_until_a_mask_selects()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        var key = asset["Key"];
        key.Enable();

        rig.Keys(Keys.R).Step();
        Assert.True(key.triggered);
        // The binding is on touch 1, so it takes two fingers to press it. R is released in the
        // same frame, which leaves the touch as the only control down.
        rig.Keys().Touches((1, 0, 0), (2, 5, 5)).Step();
        Assert.True(key.triggered);

        // Lifts the fingers first, so that touching again later counts as a new press.
        rig.Touches().Step();
        asset.BindingMask = InputBinding.MaskByGroup("Touch");
        // R belongs to the Keyboard&Mouse group, which the mask now shuts out.
        rig.Keys(Keys.R).Step();
        Assert.False(key.triggered);
        rig.Touches((1, 0, 0), (2, 5, 5)).Step();
        Assert.True(key.triggered);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_frame_goes_on()
    {
        var rig = new InputRig();
        var asset = rig.Load(TestAssets.Drag);
        asset["Start"].Enable();
        asset["End"].Enable();
        asset["Start"].performed += _ => throw new InvalidOperationException("boom");
        var ended = false;
        // Start comes before End in the frame, so this flag is set only if the update carries on
        // after the exception.
        asset["End"].started += _ => ended = true;

        rig.Left(true).Step();

        Assert.True(ended);
        // The report must name the action by its map path and carry the exception's message.
        Assert.Contains(rig.Errors, e => e.Contains("Drag/Start") && e.Contains("boom"));
    }
}
