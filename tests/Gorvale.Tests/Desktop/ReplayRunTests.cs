/*
 * Wins levels in separate game processes, then feeds the replays they leave, or altered copies of
 * them, back to the executable and checks its exit code and messages. WinLevelOne makes the
 * recording and Replay runs the game on a file; the tests change the points, the level or the
 * file's text between those two steps. One test hands recordings to PlayCheckProcess from the test
 * process instead, and another lets the game check a workshop win itself and reads the outcome
 * from its log and save. Each test works in a directory from GameProcess.TempDir, with the win's
 * data kept apart from that of later replays.
 */
using Gorvale.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>A won play leaves a replay that the real executable plays back to the same result, and refuses one that lies.</summary>
public class ReplayRunTests
{
    /// <summary>
    /// Path, below a run's data directory, where the tests expect the first slot's replays, one
    /// file per level named after its scene.
    /// </summary>
    private static readonly string Slot1 = Path.Combine("replays", "Slot1");

    /// <summary>Wins Level 1 with its stored three-star play and returns the replay the win left.</summary>
    private static string WinLevelOne(string dir)
    {
        // The data directory "played" belongs to this run only, so what is found there afterwards
        // was left by this win.
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level 1", "--script", GameProcess.StoredPlay("Level 1 three stars"),
            "--until-level-end", "--seconds", "60", "--data-dir", Path.Combine(dir, "played"));
        Assert.True(exit == 0, err);
        string replay = Path.Combine(dir, "played", Slot1, "Level 1.json");
        // Checked before returning, so a win that records nothing fails here with a clear reason
        // and not later as a file that cannot be read.
        Assert.True(File.Exists(replay), "the win left no replay");
        return replay;
    }

    /// <summary>
    /// Runs the game on a replay file and hands back exit code and texts without asserting, because
    /// callers expect success in some cases and refusal in others. A new GUID names the data
    /// directory of each call, so no replay run meets the saves or settings of an earlier one.
    /// </summary>
    private static (int Exit, string Out, string Err) Replay(string dir, string file, int seed, IDictionary<string, string>? env = null) =>
        GameProcess.Run(env, "--headless", "--replay", file, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "watch" + Guid.NewGuid().ToString("N")));

    [Fact]
    public void A_win_of_level_one_leaves_a_replay_that_reproduces_its_points_and_stars_and_one_that_lies_is_refused()
    {
        var dir = GameProcess.TempDir();
        string replay = WinLevelOne(dir);
        var play = PlayRecording.Parse(File.ReadAllText(replay));
        Assert.True(play.Victory);
        Assert.Equal(3, play.Stars);
        // A result alone would not prove that the play was recorded; at least one release has to
        // be among the events.
        Assert.Contains(play.Events, e => e.Type == PlayEventType.Release);

        // The run's seed changes only looks, so a replay holds at any seed.
        foreach (int seed in new[] { 0, 2 })
        {
            var (ok, stdout, why) = Replay(dir, replay, seed);
            Assert.True(ok == 0, why);
            // The expected points come from the parsed recording, so the message must agree with
            // what the file claims.
            Assert.Contains("reproduces its result: " + play.Points + " points, 3 stars", stdout);
        }

        string raised = Path.Combine(dir, "raised.json");
        // The replacement works on text and needs the name, colon and single space just as the
        // game writes them. A recorded 1000 would become 1050 while the events stay the same, so
        // playing them still gives 1000 and the claim no longer fits.
        File.WriteAllText(raised, File.ReadAllText(replay).Replace("\"points\": " + play.Points, "\"points\": " + (play.Points + 50)));
        var (exit, _, err) = Replay(dir, raised, seed: 0);
        Assert.Equal(1, exit);
        // The message gives the points the play reached first and the recorded ones second.
        Assert.Contains("does not reproduce its recorded result: points " + play.Points + " against " + (play.Points + 50) + " recorded", err);
    }

    /// <summary>
    /// Puts the same true and raised claims through PlayCheckProcess, which reports through a
    /// CompletionQueue and a callback rather than an exit code.
    /// </summary>
    [Fact]
    public void The_check_of_a_new_best_passes_the_play_as_won_and_refuses_it_with_its_points_raised()
    {
        var dir = GameProcess.TempDir();
        var play = PlayRecording.Parse(File.ReadAllText(WinLevelOne(dir)));
        var answers = new Gorvale.Services.CompletionQueue();
        var check = new Gorvale.Desktop.PlayCheckProcess(answers, new Gorvale.Engine.Content.ContentLibrary(Gorvale.Tests.Core.GameHarness.ContentFolder), GameProcess.StartInfo);
        // All but the points is taken over from the real win, level hash included, so the points
        // are the only thing the check can object to.
        var raised = new PlayRecording
        {
            GameVersion = play.GameVersion, Level = play.Level, LevelHash = play.LevelHash, Points = play.Points + 50, Stars = play.Stars,
            Victory = true, Date = play.Date, Events = play.Events,
        };
        // Holds what each callback was given, by number, so the order in which the two answers
        // arrive does not matter. Null means the play reproduced its result; a text is the reason
        // for refusal.
        var said = new Dictionary<int, string?>();
        check.Check(play, d => said[0] = d);
        check.Check(raised, d => said[1] = d);
        Assert.Equal(2, check.InFlight);
        // Waiting comes first and delivery second: the callbacks' results are read, and the count
        // in flight is expected to be zero, only once Deliver has handed the answers over.
        check.WaitForAnswers();
        answers.Deliver();
        Assert.Equal(0, check.InFlight);
        Assert.Null(said[0]);
        Assert.Contains("does not reproduce its recorded result: points " + play.Points + " against " + (play.Points + 50) + " recorded", said[1]);
    }

    [Fact]
    public void A_won_level_a_player_made_is_checked_on_its_own_text_and_its_best_entered()
    {
        var dir = GameProcess.TempDir();
        // The level is loaded from a path outside the content folder, and the stored play of Level
        // 1 is used to win it, so the workshop layout must stay winnable by that play.
        string level = Path.Combine(dir, "Bucket Drop.json");
        File.WriteAllText(level, Gorvale.Tests.Workshop.WorkshopFiles.BucketDrop);
        string data = Path.Combine(dir, "data");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--level", level, "--script", GameProcess.StoredPlay("Level 1"),
            "--until-level-end", "--seconds", "60", "--data-dir", data, "--check-scores");
        Assert.True(exit == 0, err);
        // The log shows that the check ran; the save read below shows that the best was entered as
        // a replayed one.
        Assert.Contains("scores: the check of Workshop - Bucket Drop took", File.ReadAllText(Path.Combine(data, "log", "gorvale.log")));
        var save = new SaveData();
        SaveDataJson.Read(File.ReadAllText(Path.Combine(data, "Slot1.json")), save);
        // Single also fails the test when the level is missing from the save or entered twice.
        var entry = save.levels.Single(l => l.levelSceneName == "Workshop - Bucket Drop");
        Assert.True(entry.highscore > 0 && entry.replayed, "the workshop level's best was not entered from its checked play");
    }

    [Fact]
    public void A_replay_of_a_level_that_has_changed_since_or_a_damaged_file_is_refused_with_one_line()
    {
        var dir = GameProcess.TempDir();
        string replay = WinLevelOne(dir);

        // The same content but for Level 1's bucket, a little to the left.
        string content = Path.Combine(dir, "content");
        // The change is made in a copy, since the content folder is shared with the other tests.
        CopyFolder(Gorvale.Tests.Core.GameHarness.ContentFolder, content);
        string level = Path.Combine(content, "scenes", "Level 1.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        var bucket = scene["objects"]!.AsArray().First(o => (string?)o!["template"] == "world/bucket")!;
        // Moves the bucket by 0.25 along x and leaves the level's name alone, so the replay still
        // finds its level but the content differs from what was recorded.
        bucket["position"]![0] = (double)bucket["position"]![0]! - 0.25;
        File.WriteAllText(level, scene.ToJsonString());
        var (exit, _, err) = Replay(dir, replay, 0, new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content });
        Assert.Equal(1, exit);
        Assert.Contains("another version of Level 1", err);
        // Trim drops the closing line break, so one message gives exactly one piece and a stack
        // trace would give several.
        Assert.Single(err.Trim().Split('\n'));

        // Each row is a file name, its body and a part of the expected message. The last one turns
        // a distance of 5 into "distance": 1e999, "x": 5, which is still valid JSON but too large
        // for a double, so it gets past the parser and must be caught as a value that is not
        // finite.
        foreach (var (name, body, why) in new[]
        {
            ("torn.json", File.ReadAllText(replay)[..40], "not valid JSON"),
            ("noresult.json", "{ \"format\": 1, \"events\": [] }", "no result"),
            ("future.json", "{ \"format\": 7 }", "format 7"),
            ("nan.json", File.ReadAllText(replay).Replace("\"distance\": ", "\"distance\": 1e999, \"x\": "), "not a finite number"),
        })
        {
            string bad = Path.Combine(dir, name);
            File.WriteAllText(bad, body);
            (exit, _, err) = Replay(dir, bad, 0);
            Assert.Equal(1, exit);
            Assert.Contains(why, err);
            Assert.Single(err.Trim().Split('\n'));
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Directories are made before files because File.Copy does not create them. The target
        // must not hold the same files already, as this form of File.Copy refuses to overwrite.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
