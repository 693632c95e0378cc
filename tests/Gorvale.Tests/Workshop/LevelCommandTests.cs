/*
 * Starts the game executable headless through GameProcess and judges it from outside, by exit
 * code, output, JSON report and save file. Every test works in a temporary directory, writes its
 * level there and points the game's data folder inside it. A level reaches the game either by name
 * with --level or by lying in the data folder's levels directory with a published proof beside it.
 * Input comes from script files of timed entries, such as those Key builds.
 */
using System.Text.Json;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Workshop;

/// <summary>Through the real executable: --level plays a level file as --scene plays a shipped level and refuses a file that is no level with one line; a published level plays from the map.</summary>
public sealed class LevelCommandTests
{
    [Fact]
    public void A_level_file_of_the_shipped_pieces_plays_and_a_scripted_pull_wins_it()
    {
        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Bucket Drop.json");
        File.WriteAllText(level, WorkshopFiles.BucketDrop);
        using var json = WorkshopFiles.PlayLevel1Pulls(level, dir);
        var r = json.RootElement;
        Assert.Equal("Workshop - Bucket Drop", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("victory").GetBoolean());
        Assert.Equal(2, r.GetProperty("poopsInBucket").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public void Retry_plays_the_level_file_again_rather_than_a_numbered_level()
    {
        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Bucket Drop.json");
        File.WriteAllText(level, WorkshopFiles.BucketDrop);
        string script = Path.Combine(dir, "retry.json"), report = Path.Combine(dir, "report.json");
        File.WriteAllText(script, "[{\"t\": 6.0, \"type\": \"key\", \"key\": \"R\"}]");
        // Runs for a fixed ten seconds, which leaves four after the key at 6.0 for the level to
        // load again.
        var (exit, stdout, err) = GameProcess.Run(null, "--headless", "--level", level, "--script", script, "--seconds", "10", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);
        // The report's scene would read the same had the key done nothing, so the log is searched
        // as well. Both streams are joined, so it does not matter which one carries the line.
        Assert.Contains("Scene change to 'Workshop - Bucket Drop'", stdout + err);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Workshop - Bucket Drop", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetArrayLength());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_published_level_in_the_folder_is_chosen_on_the_map_with_the_keys_won_and_its_stars_kept_in_the_slot(int seed)
    {
        var dir = GameProcess.TempDir();
        // The game gets data as its data folder, so the levels directory has to lie inside it and
        // be filled before the start.
        string data = Path.Combine(dir, "data"), levels = Directory.CreateDirectory(Path.Combine(data, "levels")).FullName;
        string level = Path.Combine(levels, "Bucket Drop.json");
        File.WriteAllText(level, WorkshopFiles.BucketDrop);
        var content = new Gorvale.Engine.Content.ContentLibrary(Gorvale.Tests.Core.GameHarness.ContentFolder);
        // Computed from the level file as written above; the file must not change afterwards, or
        // the proof would no longer belong to it.
        string fingerprint = Gorvale.Workshop.LevelFile.Read(level, Gorvale.Workshop.LevelFile.NewChecker(content)).Fingerprint(content);
        File.WriteAllText(Path.Combine(levels, "Bucket Drop.proof.json"), "{\"format\": 1, \"level\": \"Bucket Drop\", \"fingerprint\": \"" + fingerprint + "\", \"published\": true}");

        // On a fresh slot every shipped level past the first is locked, so Right goes straight to the workshop's first level;
        // Enter walks there and opens its scroll, Enter plays it, and Level 1's stored pulls follow once it has loaded.
        var script = new System.Text.Json.Nodes.JsonArray(
            Key(2.0, "Right"), Key(2.5, "Enter"), Key(4.8, "Enter"));
        foreach (var e in System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(GameProcess.StoredPlay("Level 1")))!.AsArray())
        {
            // A JsonNode can have only one parent, and adding one that still sits in the stored
            // array would throw, so a copy is added.
            var moved = e!.DeepClone();
            // The stored times count from the level's start. A pull at 1.5 is played at 7.5, and
            // even one at 0 comes 1.2 seconds after the Enter at 4.8 that starts the level.
            moved["t"] = moved["t"]!.GetValue<double>() + 6.0;
            script.Add(moved);
        }
        string scriptFile = Path.Combine(dir, "map play.json");
        File.WriteAllText(scriptFile, script.ToJsonString());
        string report = Path.Combine(dir, "report.json");
        // Ends with the level or, failing that, with the sixty seconds, so a play that never
        // finishes cannot hang the test.
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", "LevelSelectionScene",
            "--script", scriptFile, "--until-level-end", "--seconds", "60", "--data-dir", data, "--report", report);
        Assert.True(exit == 0, err);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Workshop - Bucket Drop", json.RootElement.GetProperty("scene").GetString());
        Assert.True(json.RootElement.GetProperty("victory").GetBoolean());
        int stars = json.RootElement.GetProperty("stars").GetInt32();

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Slot1.json")));
        var entry = save.RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("levelSceneName").GetString() == "Workshop - Bucket Drop");
        // Stars and points are compared with the run's own report and not with fixed numbers, so
        // the check holds for either seed.
        Assert.Equal(stars, entry.GetProperty("stars").GetInt32());
        Assert.Equal(json.RootElement.GetProperty("points").GetInt32(), entry.GetProperty("highscore").GetInt32());
        // Winning it opened nothing of the shipped game.
        Assert.True(save.RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("levelSceneName").GetString() == "Level 2").GetProperty("locked").GetBoolean());
        // Nor dropped an outfit: only the ones a fresh slot starts with are unlocked.
        Assert.DoesNotContain(save.RootElement.GetProperty("cosmetics").EnumerateArray(), c => c.GetProperty("unlocked").GetBoolean() && !c.GetProperty("purchased").GetBoolean());
    }

    /// <summary>
    /// One key press at t seconds into the run, in the same form as the stored plays, so both can
    /// share one script.
    /// </summary>
    private static System.Text.Json.Nodes.JsonObject Key(double t, string key) => new() { ["t"] = t, ["type"] = "key", ["key"] = key };

    [Fact]
    public void A_file_that_is_no_level_is_one_line_and_exit_one()
    {
        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Jump.json");
        // Starts from the level text in WorkshopFiles and adds a single override that names a
        // scene, so that entry alone is what gets the file refused.
        File.WriteAllText(level, WorkshopFiles.Changed(o => o.Add(System.Text.Json.Nodes.JsonNode.Parse("{\"override\": \"UILoader\", \"set\": {\"UILoader\": {\"scene\": \"Credits\"}}}"))));
        var (exit, stdout, err) = GameProcess.Run(null, "--headless", "--level", level, "--seconds", "5", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        var errors = (stdout + err).Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        // Comparing the whole list demands exactly one error line, with the file's path and the
        // reason in it.
        Assert.Equal(new[] { "[error] " + level + ": UILoader: UILoader: scene: names a scene, which a level file may not do" }, errors);
    }
}
