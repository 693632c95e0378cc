using Gorvale.Desktop;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Tests.Desktop;

public sealed class KeyPressWatchTests
{
    [Fact]
    public void A_key_pressed_and_released_between_frames_is_held_for_one_frame_then_released()
    {
        var watch = new KeyPressWatch();
        var down = new Keys[8];
        watch.Pressed(Keys.R);                 // down and up again before the frame reads the keyboard
        Assert.Equal(1, watch.Apply(down, 0));
        Assert.Equal(Keys.R, down[0]);
        Assert.Equal(0, watch.Apply(down, 0)); // the next frame sees it released
    }

    [Fact]
    public void A_held_key_and_a_key_held_last_frame_are_not_pressed_twice()
    {
        var watch = new KeyPressWatch();
        var down = new Keys[8];
        down[0] = Keys.Escape;
        watch.Pressed(Keys.Escape);
        Assert.Equal(1, watch.Apply(down, 1)); // held now: fed once, not doubled
        // Released and, in the same gap, reported down again by a repeat: it was fed as held, so it is not re-pressed.
        watch.Pressed(Keys.Escape);
        Assert.Equal(0, watch.Apply(down, 0));
    }
}
