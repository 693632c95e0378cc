/*
 * Drives keyboard focus through a simulated UI and checks which control holds it. Rig joins a
 * UiFixture, its world's FocusNavigator and a hand-fed Keys source. A test adds controls, runs a
 * frame so that the navigator can settle on one, then sends input with Press or sets keys.Next
 * before each frame. The results are read from nav.Focused, by name or by reference, and from the
 * state of the controls.
 */
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>Keys fed by hand: a direction held for one frame, or a press.</summary>
    private sealed class Keys : INavigationSource
    {
        /// <summary>
        /// Lasts for one Read only; a test that holds a direction must set it again before every
        /// frame.
        /// </summary>
        public NavigationInput Next;

        public void Read(ref NavigationInput input)
        {
            // The whole input is replaced, so nothing the caller put there survives, and the reset
            // afterwards makes the next frame read as no key pressed.
            input = Next;
            Next = default;
        }
    }

    /// <summary>
    /// The navigator belongs to the fixture's world, so each test gets its own and a source set
    /// here does not reach another test.
    /// </summary>
    private static (UiFixture Ui, FocusNavigator Nav, Keys Keys) Rig()
    {
        var ui = new UiFixture();
        var keys = new Keys();
        var nav = FocusNavigator.Of(ui.World);
        nav.Source = keys;
        return (ui, nav, keys);
    }

    private static void Press(UiFixture ui, Keys keys, NavigationInput input)
    {
        // The first frame delivers the input and the second delivers none. Without the second, two
        // presses of the same direction would look like one held key, and the repeat delay would
        // swallow the second move.
        keys.Next = input;
        ui.Frame();
        ui.Frame(); // the held direction is let go
    }

    /// <summary>
    /// Up is positive y here, unlike the pointer's screen coordinates further down. Any direction
    /// not listed falls to the last arm, which is right.
    /// </summary>
    private static NavigationInput Dir(FocusDirection d) => new()
    {
        Move = d switch
        {
            FocusDirection.Up => new Vector2(0, 1),
            FocusDirection.Down => new Vector2(0, -1),
            FocusDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        },
    };

    /// <summary>
    /// Null when nothing is focused or when the focused control is not a Component.
    /// </summary>
    private static string? FocusedName(FocusNavigator nav) => (nav.Focused as Component)?.GameObject.Name;

    // A menu of three stacked buttons and a row of two small ones beneath (reference pixels, y up).
    private static void Menu(UiFixture ui)
    {
        ui.CountingButton("Play", new Vector2(0, 200), new Vector2(400, 100));
        ui.CountingButton("Settings", new Vector2(0, 50), new Vector2(400, 100));
        ui.CountingButton("Quit", new Vector2(0, -100), new Vector2(400, 100));
        // This pair sits 150 to either side of the column's middle, so Down from Quit meets two
        // equally near candidates.
        ui.CountingButton("Left", new Vector2(-150, -260), new Vector2(150, 80));
        ui.CountingButton("Right", new Vector2(150, -260), new Vector2(150, 80));
    }

    [Theory]
    [InlineData("", "Play")]
    [InlineData("D", "Settings")]
    [InlineData("DD", "Quit")]
    [InlineData("DDD", "Left")]     // straight down from the middle: the nearer of the pair, left on a tie
    [InlineData("DDDR", "Right")]
    [InlineData("DDDRU", "Quit")]
    [InlineData("U", "Play")]       // nothing above: it stays
    [InlineData("DDDL", "Left")]
    [InlineData("T", "Settings")]   // Tab goes in reading order
    [InlineData("TTTTT", "Play")]   // and wraps
    [InlineData("S", "Right")]      // Shift+Tab wraps back to the last
    public void The_keys_move_the_focus_by_direction_and_in_reading_order(string moves, string expected)
    {
        // With five buttons, five Tabs go Settings, Quit, Left, Right and back to Play. The empty
        // case shows that Play already has the focus after the first frame, before any key.
        var (ui, nav, keys) = Rig();
        Menu(ui);
        ui.Frame();
        foreach (var c in moves)
            Press(ui, keys, c switch
            {
                'D' => Dir(FocusDirection.Down),
                'U' => Dir(FocusDirection.Up),
                'L' => Dir(FocusDirection.Left),
                'R' => Dir(FocusDirection.Right),
                'T' => new NavigationInput { Next = true },
                _ => new NavigationInput { Previous = true },
            });
        Assert.Equal(expected, FocusedName(nav));
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        var (ui, nav, keys) = Rig();
        // Six buttons stand 120 apart, from 400 down to -200, so the four moves of this test never
        // reach the bottom, where a missing move could not be told from a blocked one.
        for (int i = 0; i < 6; i++) ui.CountingButton("B" + i, new Vector2(0, 400 - i * 120), new Vector2(300, 100));
        ui.Frame();
        // Skips the leading B, so B3 gives 3.
        int Index() => int.Parse(FocusedName(nav)!.AsSpan(1));
        // 60 frames a second: one move at once, the next at 0.4 s, then every 0.12 s.
        for (int f = 0; f < 24; f++) { keys.Next = Dir(FocusDirection.Down); ui.Frame(); }
        // Taking the first held frame as time zero, the 24th comes at 23/60 = 0.383 s, just before
        // the first repeat.
        Assert.Equal(1, Index());
        for (int f = 0; f < 8; f++) { keys.Next = Dir(FocusDirection.Down); ui.Frame(); }
        // The 32nd frame comes at 31/60 = 0.517 s, after the repeat at 0.4 s and just before the
        // one at 0.52 s.
        Assert.Equal(2, Index());
        for (int f = 0; f < 6; f++) { keys.Next = Dir(FocusDirection.Down); ui.Frame(); }
        // The 38th frame comes at 37/60 = 0.617 s, between the repeats at 0.52 s and 0.64 s.
        Assert.Equal(3, Index());
        ui.Frame(); // let go
        // After the release this counts as a new press, so it moves at once, from B3 to B4.
        keys.Next = Dir(FocusDirection.Down);
        ui.Frame();
        Assert.Equal(4, Index());
    }

    [Fact]
    public void A_modal_takes_the_focus_at_its_default_answer_and_gives_it_back_when_it_closes()
    {
        var (ui, nav, keys) = Rig();
        Menu(ui);
        ui.Frame();
        // Leaves the default button first, so that the last assertion can tell a restored focus
        // from one that merely starts over at Play.
        Press(ui, keys, Dir(FocusDirection.Down));
        Assert.Equal("Settings", FocusedName(nav));

        // A question over the whole screen: its blocker covers the menu.
        var modal = ui.Element("Question", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        modal.AddComponent<Image>();
        ui.CountingButton("Yes", new Vector2(-150, 0), new Vector2(200, 80), modal.Transform);
        var no = ui.CountingButton("No", new Vector2(150, 0), new Vector2(200, 80), modal.Transform);
        // No is created after Yes and stands to its right, so only this flag explains why it gets
        // the focus first.
        no.Button.focusOnOpen = true;
        ui.Frame();
        Assert.Equal("No", FocusedName(nav));
        Press(ui, keys, Dir(FocusDirection.Down)); // nothing of the menu is reachable under the question
        Assert.Equal("No", FocusedName(nav));
        Press(ui, keys, Dir(FocusDirection.Left));
        Assert.Equal("Yes", FocusedName(nav));

        modal.SetActive(false);
        ui.Frame();
        Assert.Equal("Settings", FocusedName(nav));
    }

    [Fact]
    public void Submit_presses_buttons_flips_toggles_and_the_arrows_move_a_slider()
    {
        var (ui, nav, keys) = Rig();
        var (button, clicks) = ui.CountingButton("Button", new Vector2(0, 300), new Vector2(300, 80));
        var toggleGo = ui.Element("Toggle", position: new Vector2(0, 150), size: new Vector2(300, 80));
        toggleGo.AddComponent<Image>();
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.isOn = false;
        var sliderGo = ui.Element("Slider", position: new Vector2(0, 0), size: new Vector2(300, 40));
        sliderGo.AddComponent<Image>();
        // Whole numbers make each arrow press one step: 5 goes to 6, 7 and back to 6 in the
        // presses below.
        var slider = new Slider { minValue = 0, maxValue = 10, wholeNumbers = true, value = 5 };
        sliderGo.AddComponent(slider);
        ui.Frame();

        // The button is topmost and already has the focus, so no move is needed before Submit.
        Press(ui, keys, new NavigationInput { Submit = true });
        Assert.Equal(1, clicks.Value);
        Press(ui, keys, Dir(FocusDirection.Down));
        Press(ui, keys, new NavigationInput { Submit = true });
        Assert.True(toggle.isOn);
        Press(ui, keys, Dir(FocusDirection.Down));
        Press(ui, keys, Dir(FocusDirection.Right));
        Press(ui, keys, Dir(FocusDirection.Right));
        Press(ui, keys, Dir(FocusDirection.Left));
        Assert.Equal(6f, slider.value);
        Press(ui, keys, Dir(FocusDirection.Up)); // across the track the arrows move the focus
        Assert.Same(toggle, nav.Focused);
    }

    [Fact]
    public void A_drop_down_opens_on_its_choice_the_arrows_pick_another_and_cancel_closes_it_unchanged()
    {
        var (ui, nav, keys) = Rig();
        var go = ui.Element("Quality", size: new Vector2(300, 60));
        go.AddComponent<Image>();
        var dropdown = new Dropdown { options = new List<string> { "Low", "Middle", "High" } };
        go.AddComponent(dropdown);
        // Starts on the middle option, so opening on the current choice differs from opening on
        // the first item.
        dropdown.SetValueWithoutNotify(1);
        ui.Frame();

        Press(ui, keys, new NavigationInput { Submit = true });
        Assert.True(dropdown.IsExpanded);
        // Only the start of the item's name is compared; the number in it is the option's index.
        Assert.StartsWith("Item 1", FocusedName(nav));
        Press(ui, keys, Dir(FocusDirection.Down));
        Press(ui, keys, new NavigationInput { Submit = true });
        Assert.Equal(2, dropdown.value);
        // One more frame lets the closed list go and the focus return to the drop-down itself.
        ui.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Same(dropdown, nav.Focused);

        Press(ui, keys, new NavigationInput { Submit = true });
        // Moves the focus to another item first, so Cancel has a change to discard: the value must
        // stay 2.
        Press(ui, keys, Dir(FocusDirection.Up));
        Press(ui, keys, new NavigationInput { Cancel = true });
        ui.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
        Assert.Same(dropdown, nav.Focused);
    }

    [Fact]
    public void Moving_the_pointer_hides_the_ring_and_the_first_key_only_shows_it_again()
    {
        var (ui, nav, keys) = Rig();
        Menu(ui);
        ui.Frame();
        Assert.True(nav.RingVisible);
        ui.Move(new Vector2(10, 10));
        Assert.False(nav.RingVisible);
        // This press is spent on showing the ring, so the focus stays on Play; the same press
        // again moves it to Settings.
        Press(ui, keys, Dir(FocusDirection.Down));
        Assert.True(nav.RingVisible);
        Assert.Equal("Play", FocusedName(nav));
        Press(ui, keys, Dir(FocusDirection.Down));
        Assert.Equal("Settings", FocusedName(nav));

        // Pointer coordinates start at a corner with y downwards, so the button at (150, -260)
        // from the centre (960, 540) lies at (1110, 800).
        ui.Click(new Vector2(960 + 150, 540 + 260)); // the pointer on "Right" focuses it for the keys
        Assert.Equal("Right", FocusedName(nav));
        Press(ui, keys, Dir(FocusDirection.Left));   // shows the ring
        Press(ui, keys, Dir(FocusDirection.Left));
        Assert.Equal("Left", FocusedName(nav));
    }

    [Fact]
    public void Controls_left_to_the_pointer_and_covered_or_locked_ones_never_take_the_focus()
    {
        var (ui, nav, _) = Rig();
        var hud = ui.CountingButton("Pause", new Vector2(0, 300), new Vector2(100, 100));
        hud.Button.navigable = false;
        var locked = ui.CountingButton("Locked", new Vector2(0, 100), new Vector2(100, 100));
        locked.Button.interactable = false;
        // At x = 3000 it lies far outside a screen whose centre is at 960.
        var offScreen = ui.CountingButton("Away", new Vector2(3000, 0), new Vector2(100, 100));
        ui.Frame();
        Assert.Null(nav.Focused);
        // The first eligible control takes the focus on the next frame without any key, which
        // shows that the null above came from the other three being passed over.
        var open = ui.CountingButton("Open", new Vector2(0, -200), new Vector2(100, 100));
        ui.Frame();
        Assert.Same(open.Button, nav.Focused);
        Assert.NotSame(offScreen.Button, nav.Focused);
    }
}
