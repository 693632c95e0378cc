/*
 * Plays Level 1's stored solution once in a child process and compares what that run leaves
 * behind: the JSON report, the save slot, the log, the replay file and the cloud leaderboard. The
 * points are read from the report and every later check is held to them, so a change in scoring
 * needs no edit here, while the stars are fixed at 3.
 */
using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>What a real run reports, saves and posts for a stored play agree to the point and the star, once its replay has shown it.</summary>
public sealed class StoredScoreTests
{
    [Fact]
    public void Level_1s_stored_winning_play_saves_and_posts_the_three_stars_and_points_it_shows()
    {
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.json");
        var script = Path.Combine(GameHarness.ContentFolder, "solutions", "Level 1.json");
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = GameHarness.ContentFolder },
            "--headless", "--scene", "Level 1", "--script", script, "--until-level-end", "--seconds", "60", "--data-dir", data, "--report", report, "--check-scores");
        // The exit code comes first, with stderr as the message, because a failed run may leave no
        // report to parse.
        Assert.True(exit == 0, err);

        using var r = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(r.RootElement.GetProperty("victory").GetBoolean());
        int points = r.RootElement.GetProperty("points").GetInt32();
        Assert.Equal(3, r.RootElement.GetProperty("stars").GetInt32());

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "Slot1.json")));
        // First throws when the save has no entry for Level 1, so a missing record fails the test
        // as a wrong one does.
        var record = save.RootElement.GetProperty("levels").EnumerateArray().First(l => l.GetProperty("levelSceneName").GetString() == "Level 1");
        Assert.Equal((points, 3), (record.GetProperty("highscore").GetInt32(), record.GetProperty("stars").GetInt32()));
        Assert.True(record.GetProperty("replayed").GetBoolean());
        string log = File.ReadAllText(Path.Combine(data, "log", "gorvale.log"));
        // The points are part of the expected log line, which ties the check to this very score.
        Assert.Contains("scores: checking the play of Level 1 (" + points + " points)", log);
        Assert.Contains("scores: the check of Level 1 took", log);
        Assert.Equal(points, Gorvale.Core.PlayRecording.Parse(File.ReadAllText(Path.Combine(data, "replays", "Slot1", "Level 1.json"))).Points);

        using var board = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "cloud", "leaderboard.json")));
        Assert.Equal(points, board.RootElement.GetProperty("leaderboard_leaderboard").GetProperty("root").GetInt64());
        // Reached only when all checks passed, so a failing run keeps its folder for inspection.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
