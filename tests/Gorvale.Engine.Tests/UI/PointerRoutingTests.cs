/*
 * Checks which element receives the pointer when several overlap, and how buttons and pointer-down
 * entries react to it. Tests feed pointer positions through UiFixture, whose helpers each run a
 * world frame, and then read click counters, the EventSystem state or an image's tint. On the
 * default 1920x1080 screen, (960, 540) is the centre, where elements with default anchors and a
 * zero position sit.
 */
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Ways to alter the top button before the click. The expected counts split them in two: a
    /// non-interactable target still swallows the click, so neither button counts it, while a group
    /// that does not block raycasts or an inactive object lets it reach the bottom button.
    /// </summary>
    public enum TopSetup { Plain, GroupPassesThrough, NotInteractable, GroupNotInteractable, TopDisabled }

    [Theory]
    [InlineData(TopSetup.Plain, 1, 0)]
    [InlineData(TopSetup.GroupPassesThrough, 0, 1)]
    [InlineData(TopSetup.NotInteractable, 0, 0)]
    [InlineData(TopSetup.GroupNotInteractable, 0, 0)]
    [InlineData(TopSetup.TopDisabled, 0, 1)]
    public void Only_the_topmost_target_takes_the_click(TopSetup setup, int topClicks, int bottomClicks)
    {
        var ui = new UiFixture();
        var bottom = ui.CountingButton("Bottom", Vector2.Zero, new Vector2(300, 100));
        var top = ui.CountingButton("Top", new Vector2(50, 0), new Vector2(300, 100)); // later sibling: drawn on top
        switch (setup)
        {
            case TopSetup.GroupPassesThrough: top.Button.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case TopSetup.NotInteractable: top.Button.interactable = false; break;
            case TopSetup.GroupNotInteractable: top.Button.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case TopSetup.TopDisabled: top.Button.GameObject.SetActive(false); break;
        }
        // Bottom spans x 810 to 1110 and Top 860 to 1160, both y 490 to 590.
        ui.Click(new Vector2(960, 540)); // inside both
        Assert.Equal(topClicks, top.Clicks.Value);
        Assert.Equal(bottomClicks, bottom.Clicks.Value);
    }

    [Fact]
    public void Higher_sorting_order_canvas_wins_whatever_the_enabling_order()
    {
        var ui = new UiFixture();
        var popupRoot = ui.World.CreateObject("Popup");
        var popup = popupRoot.AddComponent<Canvas>();
        popup.sortingOrder = 10;
        var front = ui.CountingButton("Front", Vector2.Zero, new Vector2(200, 200), popupRoot.Transform);
        var back = ui.CountingButton("Back", Vector2.Zero, new Vector2(200, 200)); // later, but on the order-0 canvas
        ui.Click(new Vector2(960, 540));
        // Creation order alone would favour Back, so this shows that the canvas's sorting order is
        // compared before sibling order.
        Assert.Equal((1, 0), (front.Clicks.Value, back.Clicks.Value));

        // Below the other canvas's 0, so the same click now goes to Back and Front stays at 1. The
        // change has to take effect on a canvas that is already enabled.
        popup.sortingOrder = -1;
        ui.Click(new Vector2(960, 540));
        Assert.Equal((1, 1), (front.Clicks.Value, back.Clicks.Value));
    }

    [Theory]
    [InlineData(960, 540, 960, 540, 1)]  // press and release inside
    [InlineData(960, 540, 100, 100, 0)]  // dragged off before releasing
    [InlineData(100, 100, 960, 540, 0)]  // pressed outside, released inside
    public void A_click_is_a_press_and_a_release_on_the_same_button(float px, float py, float rx, float ry, int clicks)
    {
        var ui = new UiFixture();
        var b = ui.CountingButton("B", Vector2.Zero, new Vector2(200, 100));
        ui.Press(new Vector2(px, py));
        // Move keeps the button held, so the pointer travels as a drag and the release happens at
        // a place already visited.
        ui.Move(new Vector2(rx, ry));
        ui.Release(new Vector2(rx, ry));
        Assert.Equal(clicks, b.Clicks.Value);
    }

    [Fact]
    public void Interface_takes_the_pointer_before_the_world_and_pointer_down_entries_report()
    {
        var ui = new UiFixture();
        // Centred, it covers x 760 to 1160 and y 340 to 740, so (10, 10) misses it and (960, 540)
        // hits it.
        var area = ui.Element("Cancel Area", size: new Vector2(400, 400));
        area.AddComponent<Image>().color = Color.Transparent; // invisible but still a target
        var entry = area.AddComponent<PointerDownEntry>();
        int downs = 0;
        entry.onPointerDown.AddListener(() => downs++);
        var events = EventSystem.Of(ui.World);

        ui.Move(new Vector2(10, 10));
        Assert.False(events.IsPointerOverUI);
        ui.Press(new Vector2(960, 540));
        Assert.True(events.IsPointerOverUI);
        Assert.Equal(1, downs);
        ui.Release(new Vector2(960, 540));
        // The entry reports the press only; the release must not add a second count.
        Assert.Equal(1, downs);

        var text = ui.Element("Label", size: new Vector2(800, 800)).AddComponent<Text>(); // text is not a target by default
        // This point lies inside the label, which starts at x 560, but left of the area, which
        // starts at 760, so only the text can decide the result.
        ui.Move(new Vector2(600, 540));
        Assert.False(events.IsPointerOverUI);
        text.raycastTarget = true;
        // The pointer stays put; the call is repeated to run a frame, so that the new
        // raycastTarget value is seen.
        ui.Move(new Vector2(600, 540));
        Assert.True(events.IsPointerOverUI);
    }

    [Fact]
    public void Button_tint_follows_hover_press_and_disabled()
    {
        var ui = new UiFixture();
        var b = ui.CountingButton("B", Vector2.Zero, new Vector2(200, 100)).Button;
        var image = b.GetComponent<Image>()!;
        ui.Move(new Vector2(10, 10));
        Assert.Equal(b.normalColor, image.Tint);
        ui.Move(new Vector2(960, 540));
        Assert.Equal(b.highlightedColor, image.Tint);
        ui.Press(new Vector2(960, 540));
        Assert.Equal(b.pressedColor, image.Tint);
        ui.Release(new Vector2(960, 540));
        b.interactable = false;
        // The pointer still rests on the button, so this also shows that the disabled colour wins
        // over the highlight. A frame is needed for the tint to follow the changed flag.
        ui.Frame();
        Assert.Equal(b.disabledColor, image.Tint);
    }
}
