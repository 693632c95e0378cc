/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its JSON
 * report and the files it leaves in the data directory. Run writes an input script, starts the
 * process and hands back the parsed report. Settings pass between a test and the game through
 * settings.json, so a test that needs an answer in place writes that file before the start. The
 * volume test goes another way: it loads the menu inside the test process first, reads the
 * positions of the controls there, and then scripts clicks at those positions.
 */
using System.Text.Json;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Menus;

/// <summary>The real executable, headless: pausing from the keyboard, and analytics that wait for the player's yes.</summary>
public class MenusRunTests
{
    // The same winning fling as the level's own end-to-end test.
    private static string Win => File.ReadAllText(GameProcess.StoredPlay(1));

    /// <summary>
    /// Plays Level 1 with the given input script and returns the root of the report. The script,
    /// report and data directory sit at fixed names under dir, so a second call with the same dir
    /// overwrites the script and starts on the data the first one left. A non-zero exit fails the
    /// test with the process's error output as the message.
    /// </summary>
    private static JsonElement Run(string dir, string script, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.json");
        File.WriteAllText(scriptFile, script);
        var report = Path.Combine(dir, "report.json");
        var args = new List<string> { "--headless", "--scene", "Level 1", "--script", scriptFile, "--data-dir", Path.Combine(dir, "data"), "--report", report };
        args.AddRange(extra);
        var (exit, _, err) = GameProcess.Run(null, args.ToArray());
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return; without it the caller
        // would read from a disposed JsonDocument.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void Escape_pauses_Level_1_and_a_second_Escape_resumes_it()
    {
        var dir = GameProcess.TempDir();
        // The run is asked for 5 seconds but pauses at 3.0, so the simulated time must stay near 3
        // rather than reach 5.
        var paused = Run(dir, """[ { "t": 3.0, "type": "key", "key": "Escape" } ]""", "--seconds", "5");
        Assert.Equal("paused", paused.GetProperty("levelState").GetString());
        // The game's clock stood still while paused, and the run still ended on time.
        Assert.True(paused.GetProperty("simulatedSeconds").GetDouble() < 3.1);

        var resumed = Run(dir, """[ { "t": 3.0, "type": "key", "key": "Escape" }, { "t": 3.5, "type": "key", "key": "Escape" } ]""", "--seconds", "6");
        Assert.Equal("started", resumed.GetProperty("levelState").GetString());
        Assert.Equal(0, resumed.GetProperty("errors").GetArrayLength());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_is_recorded_only_after_the_player_said_yes(bool? consent)
    {
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Builds the file by hand so that a missing answer differs from a refusal: null gives {
        // "Kept": 7 }, and false adds "AnalyticsConsent": false. Kept is a key that must survive
        // the run.
        var settings = "{ \"Kept\": 7" + (consent is { } c ? ", \"AnalyticsConsent\": " + (c ? "true" : "false") : "") + " }";
        File.WriteAllText(Path.Combine(data, "settings.json"), settings);

        var report = Run(dir, Win, "--until-level-end", "--seconds", "40");
        Assert.True(report.GetProperty("victory").GetBoolean());

        var events = Path.Combine(data, "analytics", "events.jsonl");
        // No answer and a refusal are held to the same rule: the events file must not exist at
        // all, not even empty.
        if (consent != true)
        {
            Assert.False(File.Exists(events));
            return;
        }
        var lines = File.ReadAllLines(events);
        // Single makes this a count as well: no levelComplete event, or two of them, throws.
        var complete = lines.Select(l => JsonDocument.Parse(l).RootElement).Single(e => e.GetProperty("event").GetString() == "levelComplete");
        var p = complete.GetProperty("parameters");
        // The arrays are compared in sequence, so the order of the parameters is checked along
        // with their names.
        Assert.Equal(new[] { "timeToComplete", "attempts", "totalHintsToggled", "levelName", "levelSceneName", "poopsIn", "firstPoop", "secondPoop", "thirdPoop" },
            p.EnumerateObject().Select(x => x.Name).ToArray());
        Assert.Equal(JsonValueKind.Number, p.GetProperty("timeToComplete").ValueKind);
        Assert.Equal(1, p.GetProperty("attempts").GetInt32());
        Assert.Equal(0, p.GetProperty("totalHintsToggled").GetInt32());
        Assert.Equal("Level 1", p.GetProperty("levelSceneName").GetString());
        // Level 1's stored play lands both of its Mr Browns.
        Assert.Equal(2, p.GetProperty("poopsIn").GetInt32());
        Assert.Equal("mrBrown", p.GetProperty("firstPoop").GetString());
        Assert.Equal("mrBrown", p.GetProperty("secondPoop").GetString());
        Assert.Equal("", p.GetProperty("thirdPoop").GetString());
        Assert.Equal("production", complete.GetProperty("environment").GetString());
        // The answer and the other keys of the settings file are still there.
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(7, kept.RootElement.GetProperty("Kept").GetInt32());
        Assert.True(kept.RootElement.GetProperty("AnalyticsConsent").GetBoolean());
    }

    /// <summary>
    /// A point inside the rectangle in screen pixels: halfway down, and the given fraction of the
    /// width from the left edge.
    /// </summary>
    private static (float X, float Y) Centre(Gorvale.Engine.UI.UIRect r, float along = 0.5f)
    {
        var s = r.ScreenRect;
        return (s.X + s.Width * along, s.Y + s.Height / 2f);
    }

    /// <summary>
    /// A press and its release 0.1 s later at the same point, as two script entries without the
    /// enclosing brackets. Invariant formatting keeps the decimal point; a culture that writes a
    /// comma would break the JSON numbers.
    /// </summary>
    private static string Click(float t, (float X, float Y) p) =>
        FormattableString.Invariant($$"""{ "t": {{t}}, "type": "press", "screen": [{{p.X}}, {{p.Y}}] }, { "t": {{t + 0.1f}}, "type": "release", "screen": [{{p.X}}, {{p.Y}}] }""");

    [Fact]
    public void A_volume_set_on_the_menus_settings_panel_is_stored_and_survives_the_next_start()
    {
        // Where the settings button, the music slider and Back are on a 1280x720 screen, from the interface itself.
        (float, float) settings, music, back;
        using (var w = new Gorvale.Tests.Flow.FlowWorld(null, loadManagers: false))
        {
            // The screen size is set before the scene loads, so the rectangles read below are laid
            // out for 1280x720.
            w.World.SetService(new Gorvale.Engine.Platform.ScreenInfo(1280, 720));
            w.World.LoadSceneNow("MainMenuUI");
            w.Step(0.1f);
            var menu = w.World.FindObjectOfType<Gorvale.Menus.MainMenuUI>()!;
            settings = Centre(menu.settingsButton!.GetComponent<Gorvale.Engine.UI.UIRect>()!);
            menu.OpenSettings();
            w.Step(0.1f);
            var panel = w.World.FindObjectOfType<Gorvale.Menus.Settings>()!;
            // Clicking 0.3 along the slider should give a value near 0.3. The check below accepts
            // 0.1 to 0.5, leaving room for the difference between the slider's rectangle and its
            // travel.
            music = Centre(panel.musicSlider!.GetComponent<Gorvale.Engine.UI.UIRect>()!, 0.3f);
            back = Centre(panel.backButton!.GetComponent<Gorvale.Engine.UI.UIRect>()!);
        }
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "script.json");
        // The clicks are a second apart and in the order a player needs: open the panel, move the
        // slider, then Back. The run ends at 5 s, after the last release at 4.1.
        File.WriteAllText(script, "[" + Click(2f, settings) + "," + Click(3f, music) + "," + Click(4f, back) + "]");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--script", script, "--seconds", "5", "--data-dir", data);
        Assert.True(exit == 0, err);
        float Stored()
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            return doc.RootElement.GetProperty("MusicVolume").GetSingle();
        }
        float set = Stored();
        Assert.InRange(set, 0.1f, 0.5f);

        // The next start reads it back and leaves it as it was.
        (exit, _, err) = GameProcess.Run(null, "--headless", "--seconds", "2", "--data-dir", data);
        Assert.True(exit == 0, err);
        Assert.Equal(set, Stored());
    }
}
