/*
 * Drives the UI controls through simulated input: a UiFixture builds elements on a screen and
 * sends presses, moves, releases and clicks at pixel positions. The events of each control are
 * collected in a list, so tests check both the resulting state and which changes were reported, in
 * order. Positions are worked out from element sizes around the screen centre (960, 540), so
 * resizing an element means moving the clicks as well. Text entry goes through the InputSystemText
 * of the fixture's world.
 */
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

public class ControlTests
{
    // A slider whose track is 400 px wide centred on the screen (x 760..1160), with a fill and a handle.
    private static (UiFixture Ui, Slider Slider, List<float> Changes) MakeSlider(bool whole)
    {
        var ui = new UiFixture();
        var go = ui.Element("Slider", size: new Vector2(400, 40));
        go.AddComponent<Image>(); // the track picture takes the pointer for the slider
        // The fill starts with no width; the slider shows its value by moving the right anchor,
        // which is 0.75 for 7.5 out of 10.
        var fill = ui.Element("Fill", go.Transform, anchorMin: Vector2.Zero, anchorMax: new Vector2(0, 1), size: Vector2.Zero);
        fill.AddComponent<Image>();
        var area = ui.Element("Handle Area", go.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        var handle = ui.Element("Handle", area.Transform, size: new Vector2(30, 0));
        handle.AddComponent<Image>();
        // The slider gets its range and both rects before it is added to the object.
        var s = new Slider { minValue = 0, maxValue = 10, wholeNumbers = whole, fillRect = fill.GetComponent<UIRect>(), handleRect = handle.GetComponent<UIRect>() };
        go.AddComponent(s);
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        return (ui, s, changes);
    }

    [Fact]
    public void Slider_follows_a_drag_and_clamps_past_the_ends()
    {
        var (ui, s, changes) = MakeSlider(whole: false);
        // (860 - 760) / 400 of the range 0..10 gives 2.5.
        ui.Press(new Vector2(860, 540));   // a quarter along
        Assert.Equal(2.5f, s.value, 3);
        ui.Move(new Vector2(1060, 400));   // dragged to three quarters, off the slider vertically
        Assert.Equal(7.5f, s.value, 3);
        Assert.Equal(new Vector2(0.75f, 1f), s.fillRect!.anchorMax);
        // The handle is 30 px wide, so its centre lies 15 px right of its left edge, and that
        // centre follows the pointer.
        Assert.Equal(1060f, s.handleRect!.ScreenRect.X + 15f, 1);
        ui.Move(new Vector2(1500, 540));
        Assert.Equal(10f, s.value);
        ui.Release(new Vector2(1500, 540));
        ui.Move(new Vector2(800, 540));    // no longer pressed: no change
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, changes);
    }

    [Fact]
    public void Slider_with_whole_numbers_rounds_and_reports_only_changes()
    {
        var (ui, s, changes) = MakeSlider(whole: true);
        // 0.32 of the range is 3.2 and 0.28 is 2.8; both round to 3, so the move raises no second
        // event.
        ui.Press(new Vector2(760 + 400 * 0.32f, 540));
        Assert.Equal(3f, s.value);
        ui.Move(new Vector2(760 + 400 * 0.28f, 540)); // still rounds to 3
        ui.Release(new Vector2(760 + 400 * 0.28f, 540));
        // Sets the value silently, so 9 must be missing from the reported changes.
        s.SetValueWithoutNotify(9);
        Assert.Equal(new[] { 3f }, changes);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_only_while_on()
    {
        var ui = new UiFixture();
        var go = ui.Element("Toggle", size: new Vector2(60, 60));
        go.AddComponent<Image>();
        var check = ui.Element("Checkmark", go.Transform, size: new Vector2(40, 40)).AddComponent<Image>();
        var toggle = new Toggle { graphic = check };
        go.AddComponent(toggle);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // A toggle starts on, so the first click turns it off and hides the checkmark.
        ui.Click(new Vector2(960, 540));
        Assert.False(toggle.isOn);
        Assert.False(check.Enabled);
        ui.Click(new Vector2(960, 540));
        Assert.True(check.Enabled);
        toggle.isOn = true; // unchanged: no event
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_a_choice_sets_the_value()
    {
        var ui = new UiFixture();
        var go = ui.Element("Dropdown", size: new Vector2(300, 60)); // y 510..570 on screen
        go.AddComponent<Image>();
        var caption = ui.Element("Caption", go.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).AddComponent<Text>();
        var dd = new Dropdown { options = new List<string> { "Easy", "Fair", "Hard" }, captionText = caption };
        go.AddComponent(dd);
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        // The caption shows the first option without any choice having been made.
        Assert.Equal("Easy", caption.text);

        ui.Click(new Vector2(960, 540));
        Assert.True(dd.IsExpanded);
        // The list hangs from the control's lower edge at y 570 with rows 60 px high, so 720 is
        // the middle of the third, index 2.
        ui.Click(new Vector2(960, 570 + 60 * 2 + 30)); // third row, below the control
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Hard", caption.text);

        ui.Click(new Vector2(960, 540));
        ui.Click(new Vector2(100, 100)); // outside the list: closes, no choice
        Assert.False(dd.IsExpanded);
        // If the list were still open, this click would choose "Easy" and add a 0 to the events.
        ui.Click(new Vector2(960, 540 + 60)); // where the first row was: the list is gone, nothing there
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_up_to_its_limit_and_reports_the_end_of_the_edit()
    {
        var ui = new UiFixture();
        var go = ui.Element("Comment", size: new Vector2(400, 60));
        go.AddComponent<Image>();
        var label = ui.Element("Text", go.Transform, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).AddComponent<Text>();
        var field = new InputField { textComponent = label, characterLimit = 4 };
        go.AddComponent(field);
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        var keyboard = InputSystemText.Of(ui.World);

        keyboard.Type('x'); // not focused yet: ignored
        ui.Click(new Vector2(960, 540));
        Assert.True(field.IsFocused);
        // With a limit of 4 the "e" is dropped. Backspace then leaves "abc", and "z" fits again.
        // Neither the dropped letter nor the tab raises a change event.
        foreach (char c in "abcde") keyboard.Type(c);
        keyboard.Receive('\b');
        keyboard.Receive('\t'); // control characters other than the edits are dropped
        keyboard.Type('z');
        Assert.Equal("abcz", field.text);
        Assert.Equal("abcz", label.text);
        Assert.Equal(new[] { "a", "ab", "abc", "abcd", "abc", "abcz" }, changes);

        // Return ends the edit and takes the focus away.
        keyboard.Receive('\r');
        Assert.False(field.IsFocused);
        ui.Click(new Vector2(960, 540));
        ui.Click(new Vector2(100, 100)); // clicking elsewhere ends the edit too
        // The second edit changed nothing, yet its end is reported as well, with the same text.
        Assert.Equal(new[] { "abcz", "abcz" }, ends);
        // The field has lost the focus, so typing no longer reaches it.
        keyboard.Type('q');
        Assert.Equal("abcz", field.text);
    }
}
