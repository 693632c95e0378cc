/*
 * Runs the game headless through GameProcess and judges it by its exit code and the JSON report it
 * writes. Play replays a key script until the level ends, with a 60 second limit and a given seed,
 * and hands back the report's root. The map test builds its own script and runs for a set 10
 * seconds, because it checks which scene the keys lead to and not a win. Saves and report go under
 * a temp folder taken for each run.
 */
using System.Text.Json;

namespace Gorvale.Tests.Desktop;

/// <summary>Plays stored with key events alone, of the shipped game through the real executable from a fresh data folder.</summary>
public class KeyboardPlayTests
{
    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Desktop", "KeyPlays", name + ".json");

    private static JsonElement Play(string script, string seed, params string[] scene)
    {
        var dir = GameProcess.TempDir();
        // An existing path is used as it is; a bare name such as "Level 1" becomes
        // Desktop/KeyPlays/Level 1.json beside the test binaries.
        if (!File.Exists(script)) script = Script(script);
        var report = Path.Combine(dir, "report.json");
        var args = new List<string>(scene) { "--headless", "--script", script, "--until-level-end", "--seconds", "60",
            "--seed", seed, "--data-dir", Path.Combine(dir, "data"), "--report", report };
        var shipped = new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = Gorvale.Tests.Core.GameHarness.ContentFolder };
        var (exit, _, err) = GameProcess.Run(shipped, args.ToArray());
        // Checked before the report is read, so a failed run shows its error output and not a
        // missing-file exception.
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed on return and would take its elements
        // with it.
        return doc.RootElement.Clone();
    }

    [Theory]
    [InlineData("1")]
    [InlineData("7")]
    public void Level_1_is_won_with_the_arrows_and_Space_alone(string seed)
    {
        var r = Play("Level 1", seed, "--scene", "Level 1");
        Assert.True(r.GetProperty("victory").GetBoolean());
        Assert.Equal(2, r.GetProperty("poopsInBucket").GetInt32());
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
    }

    [Theory]
    [InlineData(1, "LevelSelectionScene")] // the first closes the scroll
    [InlineData(2, "MenuScene")]           // the second leaves the map
    public void On_the_map_Escape_closes_the_scroll_and_then_goes_back(int escapes, string scene)
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "escape.json");
        var events = new List<string> { """{ "t": 2.0, "type": "key", "key": "Enter" }""", """{ "t": 4.0, "type": "key", "key": "Enter" }""" };
        // Escapes fall at 7 s and 8.5 s, after both Enters and inside the 10 second run. The
        // invariant culture keeps "8.5" from being written "8,5", which would break the JSON.
        for (int i = 0; i < escapes; i++) events.Add("{ \"t\": " + (7 + 1.5 * i).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"type\": \"key\", \"key\": \"Escape\" }");
        File.WriteAllText(script, "[" + string.Join(",\n", events) + "]");
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = Gorvale.Tests.Core.GameHarness.ContentFolder },
            "--headless", "--script", script, "--seconds", "10", "--data-dir", Path.Combine(dir, "data"), "--report", Path.Combine(dir, "r.json"));
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "r.json")));
        Assert.Equal(scene, doc.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_fresh_start_reaches_the_map_and_Level_1_and_wins_it_with_keys_alone()
    {
        // Enter on the focused Play button, on the horse's marker, on the scroll's Play, on the act's Skip; then the level's keys.
        var r = Play("Fresh start to Level 1", "3");
        Assert.Equal("Level 1", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("victory").GetBoolean());
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
        Assert.Empty(r.GetProperty("warnings").EnumerateArray());
    }
}
