using System.Text.Json;
using Gorvale.Engine.UI;
using Gorvale.Tests.Core;
using Gorvale.Tests.Desktop;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Map;

/// <summary>The real executable, headless: from the title to the map, and through an act's introduction.</summary>
public sealed class MapRunTests
{
    private static JsonElement Run(string scene, string? script, float seconds)
    {
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "report.json");
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--report", report };
        if (scene.Length > 0) args.AddRange(new[] { "--scene", scene });
        if (script != null)
        {
            File.WriteAllText(Path.Combine(dir, "script.json"), script);
            args.AddRange(new[] { "--script", Path.Combine(dir, "script.json") });
        }
        var (exit, _, err) = GameProcess.Run(null, args.ToArray());
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static string Click(float t, (float X, float Y) p) =>
        FormattableString.Invariant($$"""{ "t": {{t}}, "type": "press", "screen": [{{p.X}}, {{p.Y}}] }, { "t": {{t + 0.1f}}, "type": "release", "screen": [{{p.X}}, {{p.Y}}] }""");

    // Where the title's Play button is on a 1280x720 screen, read from the title's own interface.
    private static (float X, float Y) TitlePlayButton()
    {
        using var w = new FlowWorld(null, loadManagers: false);
        w.World.SetService(new Gorvale.Engine.Platform.ScreenInfo(1280, 720));
        w.World.LoadSceneNow("MainMenuUI");
        w.Step(0.1f);
        var play = w.World.FindObjectOfType<Gorvale.Menus.MainMenuUI>()!.playButton!;
        var r = play.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        return (r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void A_cold_start_that_presses_Play_on_the_title_reaches_the_map_with_its_interface()
    {
        var play = TitlePlayButton();
        // A first press may only dismiss the sign-in notice that can cover the title.
        var report = Run("", "[" + Click(2f, play) + "," + Click(4f, play) + "]", 8f);
        Assert.Equal("LevelSelectionScene", report.GetProperty("scene").GetString());
        Assert.Contains("LevelSelectUI", report.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
    }

    [Fact]
    public void An_act_introduction_left_alone_ends_in_its_level()
    {
        var report = Run("Act1", null, 30f);
        Assert.Equal("Level 1", report.GetProperty("scene").GetString());
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
    }

    [Fact]
    public void Skip_starts_the_level_at_once()
    {
        // The skip button sits in the bottom-right corner; the walk alone takes longer than this run.
        var report = Run("Act1", "[" + Click(1f, (1166f, 660f)) + "]", 3f);
        Assert.Equal("Level 1", report.GetProperty("scene").GetString());
    }
}
