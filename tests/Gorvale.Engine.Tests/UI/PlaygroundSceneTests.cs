/*
 * Loads the UIPlayground scene at 1280x720 and drives its button and slider with simulated clicks,
 * checking the label text and slider value that result.
 */
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.UI;

public class PlaygroundSceneTests
{
    [Fact]
    public void Demo_scene_loads_and_its_button_counts_clicks_into_its_label()
    {
        var ui = new UiFixture(1280, 720);
        Assert.NotNull(ui.World.LoadSceneNow("UIPlayground"));
        var button = ui.World.Find("Canvas/Panel/Button")!.GetComponent<UIRect>()!.ScreenRect;
        var centre = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        ui.Click(centre);
        ui.Click(centre);
        Assert.Equal("Clicks: 2", ui.World.Find("Canvas/Panel/Button/Label")!.GetComponent<Text>()!.text);

        var slider = ui.World.Find("Canvas/Panel/Slider")!.GetComponent<Slider>()!;
        Assert.Equal(0.5f, slider.value);
        var track = slider.GetComponent<UIRect>()!.ScreenRect;
        // 80% along the track must give 0.8. The point is worked out from ScreenRect because at
        // this size the layout is scaled.
        ui.Click(new Vector2(track.X + track.Width * 0.8f, track.Y + track.Height / 2));
        Assert.Equal(0.8f, slider.value, 3);
    }
}
