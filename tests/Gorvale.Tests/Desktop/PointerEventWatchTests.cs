/*
 * Feeds PointerEventWatch recorded window events and frame reads, and checks the mouse state that
 * Apply returns from the two. Record stands in for the window's queue and Read builds the state a
 * frame would poll, so no window is needed. The watch is static and carries state from call to
 * call, so the order of Record and Apply calls is what is under test.
 */
using Gorvale.Desktop;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Tests.Desktop;

/// <summary>The host's mending of the once-a-frame mouse read, fed events as the window's queue would.</summary>
[Collection(nameof(PointerEventWatchTests))]
public sealed class PointerEventWatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so each one starts from an empty watch.
    /// </summary>
    public PointerEventWatchTests() => PointerEventWatch.Reset();

    public void Dispose() => PointerEventWatch.Reset();

    /// <summary>
    /// Only the left button varies; the wheel stays at 0 and the other buttons are released.
    /// </summary>
    private static MouseState Read(int x, int y, bool down) =>
        new(x, y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void A_click_between_two_frames_is_down_for_one_frame_then_up()
    {
        PointerEventWatch.Record(PointerEventWatch.MouseButtonDown, 1, 100, 50);
        PointerEventWatch.Record(PointerEventWatch.MouseButtonUp, 1, 100, 50);
        Assert.Equal(ButtonState.Pressed, PointerEventWatch.Apply(Read(100, 50, false)).LeftButton);
        // The same read now gives released, because the first Apply used up the recorded click.
        Assert.Equal(ButtonState.Released, PointerEventWatch.Apply(Read(100, 50, false)).LeftButton);
        // A right click is not a press of the pointer.
        PointerEventWatch.Record(PointerEventWatch.MouseButtonDown, 3, 100, 50);
        Assert.Equal(ButtonState.Released, PointerEventWatch.Apply(Read(100, 50, false)).LeftButton);
    }

    [Fact]
    public void A_held_press_seen_by_the_frame_read_is_not_doubled()
    {
        PointerEventWatch.Record(PointerEventWatch.MouseButtonDown, 1, 10, 10);
        Assert.Equal(ButtonState.Pressed, PointerEventWatch.Apply(Read(10, 10, true)).LeftButton);
        Assert.Equal(ButtonState.Pressed, PointerEventWatch.Apply(Read(10, 10, true)).LeftButton);
        // Had the recorded press been kept as a separate click, this released read would still
        // come back as pressed.
        Assert.Equal(ButtonState.Released, PointerEventWatch.Apply(Read(10, 10, false)).LeftButton);
    }

    [Fact]
    public void A_warped_pointer_is_where_the_window_events_put_it_while_the_read_lags()
    {
        PointerEventWatch.Record(PointerEventWatch.MouseButtonDown, 1, 940, 465);
        PointerEventWatch.Apply(Read(940, 465, true));
        PointerEventWatch.Record(PointerEventWatch.MouseMotion, 0, 552, 606);
        // The motion event at (552, 606) wins over the read's (940, 465), while the button still
        // comes out pressed.
        var state = PointerEventWatch.Apply(Read(940, 465, true)); // the stale global position
        Assert.Equal((552, 606, ButtonState.Pressed), (state.X, state.Y, state.LeftButton));
    }
}
