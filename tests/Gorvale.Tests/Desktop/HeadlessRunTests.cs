/*
 * Runs the game without a window and checks what scripts and tools depend on: repeatable reports,
 * exit codes and error lines. Two tests play a script twice and compare the reports after Played
 * has removed the timing. The others give a bad flag, an unknown scene or a faulty scene file and
 * expect exit 2 for the flag and 1 for the scenes. Content faults are made in a temporary content
 * folder named by GORVALE_CONTENT_DIR, so the shipped files stay as they are.
 */
using System.Text.Json;

namespace Gorvale.Tests.Desktop;

public class HeadlessRunTests
{
    /// <summary>
    /// Times are in seconds and positions in world units. The pointer is dragged from (-5.5, -3.7)
    /// to (-7.5, -5.5), a pull of 2.0 left and 1.8 down, and is let go at 0.8 s, well within the 6
    /// seconds of the run.
    /// </summary>
    private const string Fling = """
        [
          { "t": 0.5, "type": "press", "world": [-5.5, -3.7] },
          { "t": 0.6, "type": "move", "world": [-7.0, -5.0] },
          { "t": 0.8, "type": "release", "world": [-7.5, -5.5] }
        ]
        """;

    // frameMs is how long this machine took, so two runs agree on everything but it.
    private static string Played(string report)
    {
        // The removal itself is asserted, so a report without the key fails here. What is left is
        // compared as text, so the order of the keys counts too.
        var node = System.Text.Json.Nodes.JsonNode.Parse(report)!.AsObject();
        Assert.True(node.Remove("frameMs"), "the report lacks frameMs");
        return node.ToJsonString();
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_report()
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "fling.json"), Fling);
        string Run(string name)
        {
            var report = Path.Combine(dir, name);
            // Both runs share one data folder, so the second starts with whatever the first left
            // there and must still give the same report.
            var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Playground", "--script", Path.Combine(dir, "fling.json"),
                "--seconds", "6", "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--report", report);
            Assert.True(exit == 0, err);
            return File.ReadAllText(report);
        }
        var first = Run("a.json");
        Assert.Equal(Played(first), Played(Run("b.json")));

        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        // Checked on the untouched report, so frameMs is still there.
        foreach (var key in Gorvale.Engine.Platform.RunReport.Keys) Assert.True(root.TryGetProperty(key, out _), "report lacks " + key);
        Assert.Equal("Playground", root.GetProperty("scene").GetString());
        // 6 seconds at 60 frames a second give 360 frames.
        Assert.Equal(360, root.GetProperty("frames").GetInt32());
        Assert.Equal(6.0, root.GetProperty("simulatedSeconds").GetDouble(), 3);
        Assert.True(root.GetProperty("contacts").GetInt32() > 0, "the flung ball hit something");
        // The key must be present even though this scene has no score; a missing key would throw
        // instead.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("points").ValueKind);
        var frame = root.GetProperty("frameMs");
        double median = frame.GetProperty("median").GetDouble(), p99 = frame.GetProperty("p99").GetDouble(), max = frame.GetProperty("max").GetDouble();
        // Real timings differ between machines, so only their order and a median above zero are
        // checked.
        Assert.True(median > 0 && median <= p99 && p99 <= max, frame.ToString());
    }

    [Fact]
    public void A_scripted_fling_wins_Level_1_headless_with_the_same_report_every_run()
    {
        var dir = GameProcess.TempDir();
        var script = GameProcess.StoredPlay("Level 1 three stars");
        string Run(string name)
        {
            var report = Path.Combine(dir, name);
            // Each run has its own data folder, so the progress saved by the first win cannot
            // affect the second run. No seed is passed, yet the reports must still agree.
            var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level 1", "--script", script, "--until-level-end",
                "--seconds", "40", "--data-dir", Path.Combine(dir, name + "-data"), "--report", report);
            Assert.True(exit == 0, err);
            return File.ReadAllText(report);
        }
        var first = Run("a.json");
        Assert.Equal(Played(first), Played(Run("b.json")));
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal("Level 1", root.GetProperty("scene").GetString());
        Assert.Equal("ended", root.GetProperty("levelState").GetString());
        Assert.True(root.GetProperty("victory").GetBoolean());
        Assert.Equal(3, root.GetProperty("stars").GetInt32());
        Assert.Equal(2, root.GetProperty("poopsInBucket").GetInt32());
        // The HUD draws its three award lines from the play's list; the report still lists them all.
        Assert.Contains("TWINS!", root.GetProperty("achievements").EnumerateArray().Select(a => a.GetString()));
        Assert.True(root.GetProperty("simulatedSeconds").GetDouble() < 40, "the run stopped at the level's end");
        // Every recipe makes a clip: the named sounds, the fly's buzz and the acts' variations of the level theme.
        Assert.Equal(Directory.GetFiles(Path.Combine(Gorvale.Tests.Core.GameHarness.ContentFolder, "sounds"), "*.json").Length, root.GetProperty("sounds").GetArrayLength());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());

        // Achievements live in memory during play and are on disk once the run has ended: the first win
        // and the fling's steps, written by the level's end or the quit.
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "a.json-data", "cloud", "achievements.json")));
        // At least 1 is asked for rather than an exact count, so the test does not fix how many
        // steps one play earns.
        Assert.True(stored.RootElement.GetProperty("achievement_master_poop_flinger").GetProperty("steps").GetInt32() >= 1);
        Assert.True(stored.RootElement.GetProperty("achievement_artisan_flinger").GetProperty("steps").GetInt32() >= 1);
    }

    [Fact]
    public void A_bad_flag_prints_usage_and_exits_2()
    {
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--frobnicate");
        Assert.Equal(2, exit);
        Assert.Contains("Usage:", err);
    }

    [Fact]
    public void An_unknown_scene_is_one_error_line_and_exit_1()
    {
        var dir = GameProcess.TempDir();
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Nowhere", "--data-dir", dir);
        Assert.Equal(1, exit);
        // Blank pieces are dropped so that the final line break does not count as a line, and Trim
        // takes off a carriage return. A stack trace after the message would make Assert.Single
        // fail.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[error] Unknown scene 'Nowhere'", Assert.Single(lines).Trim());
    }

    [Fact]
    public void A_broken_scene_file_is_one_error_line_naming_file_object_and_field_and_exit_1()
    {
        var dir = GameProcess.TempDir();
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The file is valid JSON with one wrong value: a word where size needs a pair of numbers.
        // The error must therefore come from reading the field, not from parsing the file.
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.json"),
            """{ "objects": [ { "name": "Crate", "components": [ { "type": "BoxCollider", "size": "big" } ] } ] }""");
        // GameProcess applies these variables after its own defaults, so this folder replaces the
        // shipped content.
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
            "--headless", "--scene", "Broken", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        Assert.Contains("[error] scenes/Broken.json: Crate: BoxCollider: size: expected [x, y], found \"big\"", err);
    }

    [Theory]
    [InlineData("points", "999")]
    [InlineData("poopsInBucket", "3")]
    public void A_level_that_sets_run_time_state_is_one_error_line_naming_file_object_and_field_and_exit_1(string field, string value)
    {
        // The real content, with one level file that also sets a field the game keeps for itself.
        var dir = GameProcess.TempDir();
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(content);
        var shipped = Gorvale.Tests.Core.GameHarness.ContentFolder;
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            // The scenes folder is left out because it must be a real folder: writing through a
            // link to it would change the shipped level.
            if (Path.GetFileName(entry) == "scenes") continue;
            var link = Path.Combine(content, Path.GetFileName(entry));
            // Folders and files need different calls, since some platforms tell the two kinds of
            // link apart.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // Scenes are copied rather than linked, so the edit below touches only this test's Level
        // 1.
        foreach (var scene in Directory.EnumerateFiles(Path.Combine(shipped, "scenes")))
            File.Copy(scene, Path.Combine(content, "scenes", Path.GetFileName(scene)));
        var level = Path.Combine(content, "scenes", "Level 1.json");
        var text = File.ReadAllText(level);
        const string manager = "\"LevelManager\": {";
        // Replace does nothing when the text is absent, so this makes a change in the level's
        // layout fail here with a clear cause.
        Assert.Contains(manager, text);
        // For points and 999 the text becomes "LevelManager": { "points": 999, followed by the
        // settings already there. The added comma relies on at least one setting coming after it.
        File.WriteAllText(level, text.Replace(manager, manager + " \"" + field + "\": " + value + ","));

        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
            "--headless", "--scene", "Level 1", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        // Only lines marked as errors are counted, so other output on standard error does not fail
        // the test.
        var errors = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("[error]")).ToList();
        // The name appears twice because the message gives the object first and then its
        // component, and here both are called LevelManager.
        Assert.Equal("[error] scenes/Level 1.json: LevelManager: LevelManager: " + field + ": is run-time state, not a setting", Assert.Single(errors).Trim());
    }
}
