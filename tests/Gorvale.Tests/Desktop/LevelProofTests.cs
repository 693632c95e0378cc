using System.Text.Json.Nodes;
using Gorvale.Core;
using Gorvale.Desktop;
using Gorvale.Engine.Content;
using Gorvale.Tests.Core;
using Gorvale.Workshop;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// A player's level file is proved by the shipped levels' own search, and its proof holds only for the file it
/// proved. The proves here are quick searches (single pulls and near them, a hand measured on fewer tries) of
/// an easy level, so each takes well under a minute.
/// </summary>
public class LevelProofTests
{
    /// <summary>An easy level of shipped pieces: one poop, a wide bucket close by, a plank to bank off.</summary>
    private const string EasyLevel = """
        {
          "rig": "rigs/level",
          "objects": [
            { "override": "PoopManager", "set": { "PoopManager": { "startingPoops": [ "poops/mrBrown" ] } } },
            { "template": "world/bucket", "position": [ 6.5, 0.5 ], "set": { "Bucket": { "width": 3.8 } } },
            { "template": "world/plank", "name": "Backboard", "position": [ 10.5, 3 ], "rotation": 80, "set": { "Plank": { "length": 3 } } }
          ]
        }
        """;

    private static string WriteLevel(string dir, string name = "Easy Does It", string text = EasyLevel)
    {
        var levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        var file = Path.Combine(levels, name + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    private static readonly TimeSpan ProveBound = TimeSpan.FromMinutes(6);

    private static string Fingerprint(string file) =>
        LevelFingerprint.Of(new ContentLibrary(GameHarness.ContentFolder), WorkshopLevel.SceneName(LevelProof.NameOf(file)), File.ReadAllBytes(file));

    private static JsonNode PlayReport(string dir, string level, JsonArray script, string tag)
    {
        var scriptFile = Path.Combine(dir, tag + ".json");
        File.WriteAllText(scriptFile, script.ToJsonString());
        var report = Path.Combine(dir, tag + "-report.json");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--level", level, "--script", scriptFile, "--until-level-end", "--seconds", "75",
            "--report", report, "--data-dir", Path.Combine(dir, tag + "-data"));
        Assert.True(exit == 0, err);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    [Fact]
    public void A_level_file_is_proven_its_stored_plays_win_it_and_any_change_leaves_it_unproven_and_unpublishable()
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir);
        var (exit, output, err) = GameProcess.RunWithInput(null, null, ProveBound,
            "--solve", level, "--quick", "--jobs", "4", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(exit == 0, output + err);

        var proofFile = Path.Combine(dir, "levels", "Easy Does It" + LevelProof.Suffix);
        var proof = LevelProof.Read(proofFile, out var why);
        Assert.True(proof != null, why);
        Assert.Equal("Easy Does It", proof.Level);
        Assert.False(proof.Published);
        // The marks went into the level before its fingerprint was taken.
        var manager = JsonNode.Parse(File.ReadAllText(level))!["objects"]!.AsArray()
            .Select(o => o!["set"]?["LevelManager"]).Single(m => m != null)!;
        Assert.Equal(proof.Marks, new LevelProofMarks((int)manager["pointsRequiredForOneStar"]!, (int)manager["pointsRequiredForTwoStars"]!, (int)manager["pointsRequiredForThreeStars"]!));
        Assert.True(proof.Proves(Fingerprint(level)));
        // The rules of the shipped levels' marks: every win a star, three stars within the best play and above every miss.
        var figures = proof.Figures!;
        Assert.True(proof.Marks.One <= (int)figures["lowestWinningPoints"]! && proof.Marks.One <= proof.Marks.Two && proof.Marks.Two <= proof.Marks.Three);
        Assert.True(proof.Marks.Three <= (int)figures["bestPoints"]!);
        if (figures["highestMissPoints"] is { } miss) Assert.True((int)miss < proof.Marks.Three, $"a miss of {miss} reaches the three-star mark {proof.Marks.Three}");
        Assert.Single(proof.Hint!["hints"]!.AsArray());

        // The stored plays win the level as a player plays it.
        var won = PlayReport(dir, level, proof.WinningPlay, "win");
        Assert.True((bool)won["victory"]!);
        Assert.Equal("Workshop - Easy Does It", (string?)won["scene"]);
        Assert.NotNull(proof.ThreeStarPlay);
        Assert.Equal(3, (int)PlayReport(dir, level, proof.ThreeStarPlay!, "stars")["stars"]!);

        // Moving one piece by a centimetre, or only the marks, unproves it.
        var moved = File.ReadAllText(level).Replace("6.5,", "6.51,", StringComparison.Ordinal);
        Assert.NotEqual(File.ReadAllText(level), moved);
        File.WriteAllText(level, moved);
        Assert.False(proof.Proves(Fingerprint(level)));
        // Publishing asks for a proof of the level as it is.
        var content = new ContentLibrary(GameHarness.ContentFolder);
        Assert.Contains("changed since it was proven", LevelProof.Publish(level, content));
        Assert.False(LevelProof.Read(proofFile, out _)!.Published);
        File.WriteAllText(level, File.ReadAllText(level).Replace("6.51,", "6.5,", StringComparison.Ordinal));
        Assert.Null(LevelProof.Publish(level, content));
        Assert.True(LevelProof.Read(proofFile, out _)!.Published);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("Easy Does It", "{ \"rig\": \"rigs/level\", \"objects\": [ ", "not")]
    [InlineData("Easy Does It", "{ \"objects\": [] }", "rig")]
    [InlineData("Easy Does It", "[ 1, 2 ]", "object")]
    [InlineData("Bad*Name", EasyLevel, "name")]
    [InlineData("Easy Does It", "{ \"rig\": \"rigs/level\", \"objects\": [ { \"template\": \"world/bucket\", \"position\": [ 6.5, 0.5 ], \"set\": { \"Bucket\": { \"points\": 999 } } } ] }", "points")]
    public void A_file_that_is_not_a_level_is_refused_with_one_line_and_nothing_written(string name, string text, string says)
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir, name, text);
        var (exit, output, err) = GameProcess.Run(null, "--solve", level, "--quick", "--jobs", "2", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, err);
        Assert.Contains("[error]", lines[0]);
        Assert.Contains(says, lines[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal(text, File.ReadAllText(level));
        Assert.Equal(new[] { level }, Directory.EnumerateFiles(Path.GetDirectoryName(level)!));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_level_no_play_wins_says_so_and_nothing_is_written()
    {
        // A lid over the bucket.
        const string sealedLevel = """
            {
              "rig": "rigs/level",
              "objects": [
                { "override": "PoopManager", "set": { "PoopManager": { "startingPoops": [ "poops/mrBrown" ] } } },
                { "template": "world/bucket", "position": [ 14, 0.5 ] },
                { "template": "world/plank", "name": "Lid", "position": [ 14, 1.9 ], "set": { "Plank": { "length": 3.6 } } }
              ]
            }
            """;
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir, "Sealed", sealedLevel);
        var (exit, _, err) = GameProcess.RunWithInput(null, null, ProveBound, "--solve", level, "--quick", "--jobs", "4", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        // A worker lost on a loaded machine may add a warning; the verdict is one error line.
        Assert.Contains("No winning play", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("[error]")));
        Assert.Equal(sealedLevel, File.ReadAllText(level));
        Assert.Equal(new[] { level }, Directory.EnumerateFiles(Path.GetDirectoryName(level)!));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_level_without_a_proof_cannot_be_published()
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir);
        Assert.Contains("not proven", LevelProof.Publish(level, new ContentLibrary(GameHarness.ContentFolder)));
        Assert.Equal(new[] { level }, Directory.EnumerateFiles(Path.GetDirectoryName(level)!));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_missing_file_is_one_line_and_exit_1()
    {
        var dir = GameProcess.TempDir();
        var (exit, _, err) = GameProcess.Run(null, "--solve", Path.Combine(dir, "levels", "Nowhere.json"), "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(Path.Combine(dir, "levels")));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Cancelling_a_prove_in_the_game_stops_its_workers_and_leaves_nothing_written()
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir);
        var prover = new WorkshopProver(GameHarness.ContentFolder, GameProcess.SharedCache) { Quick = true };
        var run = prover.Prove(level);
        Assert.Same(run, prover.Prove(level));
        var seen = new List<LevelProofProgress>();
        int gameThread = System.Environment.CurrentManagedThreadId;
        run.Progressed += p => { Assert.Equal(gameThread, System.Environment.CurrentManagedThreadId); seen.Add(p); };
        LevelProofResult? finished = null;
        run.Finished += r => finished = r;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (finished == null && clock.Elapsed < TimeSpan.FromMinutes(3))
        {
            // The game's frame: the prover hands over its news.
            prover.Run(null!);
            if (run.Progress.PlaysDone >= 30) run.Cancel();
            Thread.Sleep(15);
        }
        Assert.NotNull(finished);
        Assert.True(finished.Cancelled, finished.Error);
        Assert.False(finished.Won);
        Assert.Equal(EasyLevel, File.ReadAllText(level));
        Assert.Equal(new[] { level }, Directory.EnumerateFiles(Path.GetDirectoryName(level)!));
        // The bar only creeps forward.
        Assert.NotEmpty(seen);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].PlaysDone >= seen[i - 1].PlaysDone && seen[i].PlaysPlanned >= seen[i - 1].PlaysPlanned);
        Assert.All(seen, p => Assert.True(p.PlaysDone <= p.PlaysPlanned));
        // No play process of the prove is left running, and its scratch folder is gone.
        string scratch = "gorvale-prove-" + System.Environment.ProcessId + "-";
        Assert.Empty(Directory.EnumerateDirectories(Path.GetTempPath(), scratch + "*"));
        if (OperatingSystem.IsLinux())
            Assert.DoesNotContain(Directory.EnumerateDirectories("/proc"), p => Environ(p).Contains(scratch, StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_level_saved_again_while_it_is_proved_keeps_the_players_save_and_gets_no_proof()
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir);
        var prover = new WorkshopProver(GameHarness.ContentFolder, GameProcess.SharedCache) { Quick = true };
        var run = prover.Prove(level);
        string saved = EasyLevel.Replace("6.5,", "7,", StringComparison.Ordinal);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (run.IsRunning && clock.Elapsed < ProveBound)
        {
            prover.Run(null!);
            // The editor saves the player's next change mid-prove.
            if (run.Progress.PlaysDone >= 30 && File.ReadAllText(level) != saved) File.WriteAllText(level, saved);
            Thread.Sleep(15);
        }
        Assert.False(run.Result!.Won);
        Assert.Contains("changed while it was being proved", run.Result.Error);
        Assert.Equal(saved, File.ReadAllText(level));
        Assert.Equal(new[] { level }, Directory.EnumerateFiles(Path.GetDirectoryName(level)!));
        Directory.Delete(dir, recursive: true);
    }

    private static string Environ(string proc)
    {
        try { return File.ReadAllText(Path.Combine(proc, "environ")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    [Fact]
    public void A_prove_of_a_broken_file_in_the_game_ends_with_its_one_line()
    {
        var dir = GameProcess.TempDir();
        var level = WriteLevel(dir, text: "not json");
        var prover = new WorkshopProver(GameHarness.ContentFolder, GameProcess.SharedCache);
        var run = prover.Prove(level);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (run.IsRunning && clock.Elapsed < TimeSpan.FromSeconds(30)) { prover.Run(null!); Thread.Sleep(5); }
        Assert.False(run.Result!.Won);
        Assert.Contains(level, run.Result.Error);
        Assert.DoesNotContain("\n", run.Result.Error);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Lowest win, highest miss, best win, the three-star play's tries under a hand (null: a miss), and the marks.</summary>
    [Theory]
    // Every win a star; three stars where half the hand's tries still reach, in tens.
    [InlineData(180, 120, 330, new[] { 330, 330, 320, 310, 300, 250, -1, -1 }, 180, 240, 310)]
    // A miss above what half the tries reach: the mark goes above the miss.
    [InlineData(180, 315, 330, new[] { 330, 330, 320, 310, 300, 250, -1, -1 }, 180, 250, 320)]
    // A miss earning as much as the best win: the mark stays at the best win, reachable.
    [InlineData(150, 150, 150, new[] { 150, 150 }, 150, 150, 150)]
    // Every win the same: one mark for all three stars.
    [InlineData(150, 50, 150, new[] { 150, 150, -1 }, 150, 150, 150)]
    // Fewer than half the tries win: the least a winning try earned.
    [InlineData(100, null, 260, new[] { 260, 240, -1, -1, -1, -1 }, 100, 170, 240)]
    public void Star_marks_follow_the_rules_of_the_shipped_levels(int lowestWin, int? highestMiss, int best, int[] tries, int one, int two, int three)
    {
        var marks = Solver.MarksFrom(lowestWin, highestMiss, best, tries.Select(t => t < 0 ? (int?)null : t).ToList());
        Assert.Equal(new LevelProofMarks(one, two, three), marks);
    }
}
