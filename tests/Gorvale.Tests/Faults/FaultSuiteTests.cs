/*
 * Puts the game's saving under faults and checks that wins already earned survive, using real
 * child processes for kills, shared folders and full disks, and in-process save and cloud classes
 * for fuzzed files. The counting tests share one path: make folders under _dir, cause the fault,
 * read the save back, add to counters, then Report before asserting, so the numbers are printed
 * for a failing run too. The random choices come from seeds fixed in the code, so the damage
 * repeats from run to run, while kill times also scale with a measured run. FaultSuite names the
 * collection that keeps these tests from running beside others.
 */
using System.Diagnostics;
using System.Text;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>
/// The save fault suite: forced kills around the save, fuzzed save and cloud files, two processes on one
/// cloud folder and a full disk. Each prints its counts; GORVALE_FAULT_ROUNDS=N runs N rounds of each
/// (the default is a few, to keep the test run short).
/// </summary>
[Collection(FaultSuite.Name)]
public sealed class FaultSuiteTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own root and folder names such as
    /// "cloud" can be used by more than one test.
    /// </summary>
    private readonly string _dir = GameProcess.TempDir();

    public FaultSuiteTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has already given its result.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Unset, unparsable, zero and negative values fall back to the caller's default: "abc" or "0"
    /// still gives 6 rounds in the kill test, while "200" gives 200.
    /// </summary>
    private static int Rounds(int fallback) =>
        int.TryParse(System.Environment.GetEnvironmentVariable("GORVALE_FAULT_ROUNDS"), out int n) && n > 0 ? n : fallback;

    private void Report(string line)
    {
        _out.WriteLine(line);
        var file = System.Environment.GetEnvironmentVariable("GORVALE_FAULT_REPORT");
        // Appends, so the lines of several tests gather in one file; a file kept from an earlier
        // run grows.
        if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + "\n");
    }

    // The level's stored winning play.
    private static string WinScript(string dir, int level) => GameProcess.StoredPlay(level);

    /// <summary>
    /// Both folders are named explicitly, so two runs share state just where the caller passes the
    /// same path twice.
    /// </summary>
    private static string[] WinArgs(string script, int level, string data, string cloud) =>
        new[] { "--headless", "--scene", "Level " + level, "--script", script, "--until-level-end", "--seconds", "40", "--data-dir", data, "--cloud-dir", cloud };

    /// <summary>
    /// Returns while the game is still running, unlike the GameProcess.Run calls, which hand back
    /// an exit code. The kill test and the two-process test need that, and the caller disposes the
    /// process.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll"));
        // The scripted wins are the shipped levels' (as GameProcess runs them).
        psi.Environment["GORVALE_CONTENT_DIR"] = GameHarness.ContentFolder;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // OpenAL Soft's null driver lets the game run on a machine without a sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["GORVALE_CACHE_DIR"] = GameProcess.SharedCache;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        // Both pipes must be drained although the text is thrown away: a child that writes to a
        // full redirected pipe blocks, and its run would then look like a hang.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The levels won in a save file (score above 0), or null when it does not read.</summary>
    private static HashSet<string>? Won(string file)
    {
        // A missing file is an empty set, not null, so the kill test counts it as lost wins and
        // not as a torn file.
        if (!File.Exists(file)) return new HashSet<string>();
        var d = new SaveData();
        // Only FormatException means "does not read"; any other error goes up to the test.
        try { SaveDataJson.Read(File.ReadAllText(file), d); }
        catch (FormatException) { return null; }
        return d.levels.Where(l => !l.damaged && l.highscore > 0).Select(l => l.levelSceneName).ToHashSet();
    }

    /// <summary>
    /// The search does not go into subfolders, so callers pass the cloud's "saves" folder beside
    /// the cloud itself. Folders that do not exist yet count as zero.
    /// </summary>
    private static int Leftovers(params string[] dirs) => dirs.Where(Directory.Exists).Sum(d => Directory.GetFiles(d, ".*.tmp").Length);

    /// <summary>
    /// Wins Level 1 undisturbed, then starts Level 2 runs on the same two folders and kills them at
    /// random moments. After each run both save copies must parse and still hold the wins in
    /// mustKeep.
    /// </summary>
    [Fact]
    public void Forced_kills_around_the_save_tear_no_file_and_lose_no_win()
    {
        string data = Path.Combine(_dir, "data"), cloud = Path.Combine(_dir, "cloud");
        var first = GameProcess.Run(null, WinArgs(WinScript(_dir, 1), 1, data, cloud));
        Assert.True(first.Exit == 0, first.Err);
        var sw = Stopwatch.StartNew();
        // Timed in folders of its own, so data and cloud hold only the Level 1 win when the
        // killing starts. The elapsed time sets the scale for the kill moments.
        var timed = GameProcess.Run(null, WinArgs(WinScript(_dir, 2), 2, Path.Combine(_dir, "timing"), Path.Combine(_dir, "timing-cloud")));
        double runMs = sw.Elapsed.TotalMilliseconds;
        Assert.True(timed.Exit == 0, timed.Err);

        var rng = new Random(17);
        string script = WinScript(_dir, 2);
        int rounds = Rounds(6), killed = 0, finished = 0, crashes = 0, torn = 0, lost = 0, maxLeftovers = 0;
        // The wins demanded of both copies. Level 1 is in from the start because the first run has
        // won it; Level 2 joins once a round has stored it.
        var mustKeep = new HashSet<string> { "Level 1" };
        for (int i = 0; i < rounds; i++)
        {
            using var p = Start(WinArgs(script, 2, data, cloud));
            // Anywhere in the run, most often around its end, where the saves are written.
            double at = rng.NextDouble() < 0.7 ? runMs * (0.6 + 0.5 * rng.NextDouble()) : runMs * rng.NextDouble();
            // With runMs at 10000, about seven draws in ten fall between 6000 and 11000 ms and the
            // others between 0 and 10000. A draw past the run's real end lets it finish, and its
            // exit code then decides between finished and crashed.
            if (!p.WaitForExit((int)at))
            {
                // If Kill throws because the process has just ended, killed is not raised, so
                // killed, finished and crashes need not add up to rounds.
                try { p.Kill(entireProcessTree: true); killed++; } catch (InvalidOperationException) { }
                // Kill only asks for the end; without this wait the files could be read while the
                // process is still going down.
                p.WaitForExit();
            }
            else if (p.ExitCode != 0) crashes++;
            else finished++;
            foreach (var file in new[] { Path.Combine(data, "Slot1.json"), Path.Combine(cloud, "saves", "Slot1.json") })
            {
                // Each copy is judged alone: an unreadable one adds one to torn and nothing to
                // lost, and a win missing from both copies adds two to lost.
                var won = Won(file);
                if (won == null) { torn++; continue; }
                lost += mustKeep.Count(l => !won.Contains(l));
            }
            // Once a copy holds the new win, it must hold it from then on.
            if (Won(Path.Combine(data, "Slot1.json")) is { } now && now.Contains("Level 2")) mustKeep.Add("Level 2");
            // Temporary files are expected between kills, so the highest count is reported but not
            // asserted.
            maxLeftovers = Math.Max(maxLeftovers, Leftovers(data, cloud, Path.Combine(cloud, "saves")));
        }
        // One undisturbed start on the same folders has to clear what the kills left behind; the
        // leftovers counted after it must be zero.
        var after = GameProcess.Run(null, "--headless", "--scene", "Level 1", "--frames", "5", "--data-dir", data, "--cloud-dir", cloud);
        int left = Leftovers(data, cloud, Path.Combine(cloud, "saves"));
        Report($"forced kills: {rounds} runs ({killed} killed, {finished} finished), torn files {torn}, lost wins {lost}, crashes {crashes}, temporary files left by kills (most at once) {maxLeftovers}, left after the next start {left}");
        // Comparing one tuple shows all five numbers when any of them is wrong.
        Assert.Equal((0, 0, 0, 0, 0), (torn, lost, crashes, after.Exit, left));
    }

    /// <summary>
    /// First measures what each level's play adds to an achievement when played alone, then lets
    /// two data folders share one cloud folder and compares the cloud's step count with the sum of
    /// the plays.
    /// </summary>
    [Fact]
    public void Two_processes_on_one_cloud_folder_lose_no_win_and_no_achievement_step()
    {
        int rounds = Rounds(2), lost = 0, crashes = 0, lostSteps = 0;
        string s1 = WinScript(_dir, 1), s2 = WinScript(_dir, 2);
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        // A new LocalGameServices on each call makes the number come from what the folder holds,
        // not from an instance that counted along. Single throws if the catalogue lacks the
        // achievement.
        int Steps(string cloud) => new LocalGameServices(cloud, catalogue).Achievements().Single(x => x.definition.id == AchievementIds.achievement_expert_flinger).state.steps;
        // What one play of each level adds, played alone (the runs are seeded, so every play flings the same).
        int Alone(string script, int level)
        {
            string cloud = Path.Combine(_dir, "alone" + level);
            var run = GameProcess.Run(null, WinArgs(script, level, Path.Combine(_dir, "alone-data" + level), cloud));
            Assert.True(run.Exit == 0, run.Err);
            Assert.Contains("Level " + level, Won(Path.Combine(cloud, "saves", "Slot1.json"))!);
            return Steps(cloud);
        }
        // A round has three Level 1 plays, the two warm-ups and process a, and one Level 2 play.
        // If they add 4 and 6 steps alone, 3 * 4 + 6 = 18 are expected.
        int expected = 3 * Alone(s1, 1) + Alone(s2, 2);
        for (int i = 0; i < rounds; i++)
        {
            string cloud = Path.Combine(_dir, "cloud" + i), a = Path.Combine(_dir, "a" + i), b = Path.Combine(_dir, "b" + i);
            // Each computer has played Level 1 before; now one wins Level 1 again while the other wins Level 2.
            foreach (var data in new[] { a, b })
            {
                var warm = GameProcess.Run(null, WinArgs(s1, 1, data, cloud));
                if (warm.Exit != 0) crashes++;
            }
            // Both are started before either is waited for, so that their runs overlap on the
            // cloud folder.
            using var pa = Start(WinArgs(s1, 1, a, cloud));
            using var pb = Start(WinArgs(s2, 2, b, cloud));
            // ExitCode throws for a process that is still running, so a run longer than two
            // minutes fails the test outright instead of adding to crashes.
            pa.WaitForExit(120_000);
            pb.WaitForExit(120_000);
            if (pa.ExitCode != 0) crashes++;
            if (pb.ExitCode != 0) crashes++;
            // A cloud save that does not parse is taken as empty, which makes both wins count as
            // lost.
            var won = Won(Path.Combine(cloud, "saves", "Slot1.json")) ?? new HashSet<string>();
            lost += new[] { "Level 1", "Level 2" }.Count(l => !won.Contains(l));
            // Every fling of the four plays counts, whoever wrote last.
            lostSteps += Math.Max(0, expected - Steps(cloud));
        }
        Report($"two processes on one cloud folder: {rounds} rounds, lost wins {lost}, lost achievement steps {lostSteps}, crashes {crashes}");
        Assert.Equal((0, 0, 0), (lost, lostSteps, crashes));
    }

    /// <summary>
    /// Writes two good saves, damages the newer file, loads it, then wins Level 7 and saves four
    /// times more. Each of the first six scores must then be found in the game or the save, or be
    /// explained by the damage or by a kept-aside copy.
    /// </summary>
    [Fact]
    public void Fuzzed_save_files_crash_nothing_and_lose_no_win()
    {
        int rounds = Rounds(150), crashes = 0, lost = 0, onlyAside = 0, valueChanged = 0, fellBack = 0;
        var rng = new Random(23);
        // One harness serves all rounds, so every round has to reset the game's levels itself.
        // With the added levels the list must hold at least seven in number order, because the
        // code below indexes levels[n - 1].
        using var h = new GameHarness(configure: g =>
        {
            for (int n = 4; n <= 7; n++) g.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = Act.Act1, locked = true });
        });
        // Gives 1101, 1202 and so on up to 1707: distinct four-digit numbers, so a plain text
        // search tells which level's score survived.
        int Score(int n) => 1000 + 101 * n;
        for (int r = 0; r < rounds; r++)
        {
            string dir = Path.Combine(_dir, "fuzz" + r);
            Directory.CreateDirectory(dir);
            var files = new SaveFolder(dir);
            // Sets the game as if levels 1 to wonUpTo were won. State(5) gives levels 1 to 5 a
            // score and two stars, leaves 6 unlocked without a score and locks 7.
            void State(int wonUpTo)
            {
                h.Game.InitializeGameManagerData();
                for (int n = 1; n <= 7; n++)
                {
                    var l = h.Game.levels[n - 1];
                    l.highScore = n <= wonUpTo ? Score(n) : 0;
                    l.stars = n <= wonUpTo ? 2 : 0;
                    l.locked = n > wonUpTo + 1;
                }
            }
            string Snapshot() { var d = new SaveData(); h.Game.PopulateSaveDataObjectWithGameManagerData(d); return SaveDataJson.Write(d); }
            // A player with two saves behind them: the backup has five wins, the file six.
            State(5); files.LocalSave("Slot1", Parse(Snapshot()));
            State(6); files.LocalSave("Slot1", Parse(Snapshot()));
            string path = Path.Combine(dir, "Slot1.json");
            // The undamaged text is kept because InNumber needs it to tell which score, if any,
            // the damage struck.
            string original = File.ReadAllText(path);
            int at = Damage(File.ReadAllBytes(path), rng, out var bytes);
            File.WriteAllBytes(path, bytes);
            try
            {
                h.Game.InitializeGameManagerData();
                // Wipes the scores in memory first, so a score seen after the load can only have
                // come from the files.
                foreach (var l in h.Game.levels) { l.highScore = 0; l.stars = 0; l.locked = l.levelNumber > 1; }
                var loaded = new SaveData();
                // When LocalLoad returns false the game simply stays in the wiped state, and the
                // checks below look for the scores on disk.
                if (files.LocalLoad("Slot1", loaded)) h.Game.RehydrateGameManagerWithSaveData(loaded, loadingFromCloudBeforeSave: false);
                // A kept-aside copy is the sign that the load rejected the damaged file.
                if (Directory.GetFiles(dir, "Slot1.json.corrupt-*").Length > 0) fellBack++;
                // The next win, then enough saves that the damaged file has left the backups.
                h.Game.levels[6].highScore = Score(7);
                for (int k = 0; k < 4; k++) Assert.True(files.LocalSave("Slot1", Parse(Snapshot())));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                crashes++;
                _out.WriteLine("round " + r + ": " + e);
                // A crashed round counts once, as a crash; its scores are not checked.
                continue;
            }
            string saved = File.ReadAllText(path);
            // Joins all the kept-aside copies, since the search below only asks whether a score is
            // in any of them.
            string aside = string.Concat(Directory.GetFiles(dir, "Slot1.json.corrupt-*").Select(File.ReadAllText));
            string damagedText = Encoding.UTF8.GetString(bytes);
            // Stops at 6, because Level 7 was won after the damage and was never at risk from it.
            for (int n = 1; n <= 6; n++)
            {
                // A kept entry may have lost its key's spelling; its score still reads.
                string score = ":" + Score(n);
                // The first test is "at least", since damage can also raise a number: 1303 turned
                // into 1903 still counts as a kept win.
                if (h.Game.levels[n - 1].highScore >= Score(n) || saved.Contains(score)) continue;
                // Excuses scores the fault itself hit. If 1303 became 1203, the position lies
                // inside its digits; if the file was cut before 1303, the damaged text no longer
                // contains it.
                if (InNumber(original, at, Score(n)) || !damagedText.Contains(Score(n).ToString())) { valueChanged++; continue; }
                // The score is missing from the live save but still on disk in a kept-aside copy,
                // so it is reported and not counted as lost.
                if (aside.Contains(score)) { onlyAside++; _out.WriteLine("round " + r + ": Level " + n + " only aside; damaged: " + damagedText); continue; }
                lost++;
                _out.WriteLine("round " + r + ": Level " + n + " lost; damage at " + at + "\n damaged: " + damagedText + "\n saved: " + saved);
            }
        }
        Report($"fuzzed save files: {rounds} files (one byte changed, cut short or garbage added), crashes {crashes}, lost wins {lost}, " +
               $"files kept aside and recovered {fellBack}, wins only in a kept-aside copy {onlyAside}, scores the damage itself changed or cut away {valueChanged}");
        Assert.Equal((0, 0), (crashes, lost));
    }

    /// <summary>
    /// Plants damaged service files and a damaged cloud save, then signs in, raises an achievement,
    /// posts a score and saves to the cloud. A save reported as successful must really hold the new
    /// Level 1 score.
    /// </summary>
    [Fact]
    public void Fuzzed_cloud_folder_files_crash_nothing_and_the_win_is_saved()
    {
        int rounds = Rounds(60), crashes = 0, lost = 0, unfinished = 0;
        var rng = new Random(29);
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        string[] samples =
        {
            "{\"achievement_ricochet\":{\"steps\":3,\"unlocked\":false,\"revealed\":true,\"unlockedAt\":null,\"devices\":{\"x\":3}},\"achievement_with_haste\":{\"steps\":0,\"unlocked\":true,\"revealed\":true,\"unlockedAt\":\"2026-01-01T00:00:00Z\"}}",
            "{\"leaderboard_leaderboard\":{\"Other\":1200,\"Tester\":300}}",
            "{\"signedIn\":true,\"prompted\":true}",
        };
        for (int r = 0; r < rounds; r++)
        {
            string cloud = Path.Combine(_dir, "cloudfuzz" + r);
            Directory.CreateDirectory(Path.Combine(cloud, "saves"));
            var names = new[] { "achievements.json", "leaderboard.json", "profile.json" };
            for (int i = 0; i < names.Length; i++)
            {
                var bytes = Encoding.UTF8.GetBytes(samples[i]);
                // About half of these files stay whole, so rounds mix readable and damaged ones;
                // the saved game below goes through Damage in every round.
                if (rng.Next(2) == 0) Damage(bytes, rng, out bytes);
                File.WriteAllBytes(Path.Combine(cloud, names[i]), bytes);
            }
            var save = Encoding.ASCII.GetBytes("{\"tutorialWatched\":true,\"cosmetics\":[],\"poops\":[],\"levels\":[{\"levelSceneName\":\"Level 2\",\"highscore\":700,\"stars\":2,\"locked\":false,\"achievements\":[null]}]}");
            Damage(save, rng, out save);
            File.WriteAllBytes(Path.Combine(cloud, "saves", "Slot1.json"), save);
            try
            {
                using var h = new GameHarness(configure: g => { g.saves.Add("Slot1"); g.activeSave = "Slot1"; }, saves: new SaveFolder(Path.Combine(cloud, "data")));
                var local = new LocalGameServices(cloud, catalogue, () => "Tester");
                h.Services.Serve<IGameServicesClient>(local);
                h.World.Find("Managers")!.AddComponent<PlayService>();
                var signIn = h.Services.PlayServices.SignIn(1);
                // Gives sign-in at most 20 frames and goes on either way; its status is looked at
                // only if the save fails.
                for (int f = 0; f < 20 && !signIn.isDone; f++) h.World.Frame(GameHarness.FrameSeconds);
                h.Game.levels[0].highScore = 900;
                h.Game.levels[0].stars = 3;
                // The results of this call and the next are not checked. They are here to make the
                // game work with the damaged files, where an exception would count as a crash.
                h.Services.PlayServices.IncrementAchievement(AchievementIds.achievement_ricochet, 1);
                h.Services.PlayServices.PostScoreToLeaderboard(900);
                // The object passed in is empty, so the 900 looked for below has to come from the
                // game's own levels.
                var op = h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
                // The frame limit turns a save that never completes into an unfinished count
                // instead of an endless loop.
                for (int f = 0; f < 200 && !op.isDone; f++) h.World.Frame(GameHarness.FrameSeconds);
                local.Flush();
                // Pending writes must reach the disk before the file is read back, or a good save
                // could look lost.
                local.Disk.WaitForIdle(TimeSpan.FromSeconds(10));
                if (!op.isDone) { unfinished++; continue; }
                // After a success the file must show 900, and a missing level counts as lost too.
                // A failed save counts as lost only if sign-in had succeeded; without sign-in a
                // refusal is accepted.
                if (op.status == Status.success)
                {
                    var stored = SaveDataJson.FromCloudBytes(File.ReadAllBytes(Path.Combine(cloud, "saves", "Slot1.json")), "fuzz");
                    if (stored.levels.FirstOrDefault(l => l.levelSceneName == "Level 1")?.highscore != 900) lost++;
                }
                else if (signIn.status == Status.success) lost++;
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                crashes++;
                _out.WriteLine("round " + r + ": " + e);
            }
        }
        Report($"fuzzed cloud-folder files: {rounds} folders (achievements, leaderboard, profile and the saved game damaged), crashes {crashes}, saves that never finished {unfinished}, lost wins {lost}");
        Assert.Equal((0, 0, 0), (crashes, unfinished, lost));
    }

    /// <summary>
    /// Fills a tiny mounted disk after one good save and plays another level on it. The game must
    /// exit with 0, report the failed save by its path and leave the old file's text unchanged.
    /// </summary>
    [Fact]
    public void A_full_disk_data_folder_stops_nothing_and_keeps_the_old_save()
    {
        string data = Path.Combine(_dir, "full");
        Directory.CreateDirectory(data);
        bool mounted = Mount(data);
        string cloud = Path.Combine(_dir, "cloud");
        try
        {
            if (!mounted)
            {
                StandIn();
                return;
            }
            // Only the data folder is on the small disk; the cloud folder is outside it and keeps
            // its room.
            var first = GameProcess.Run(null, WinArgs(WinScript(_dir, 1), 1, data, cloud));
            Assert.True(first.Exit == 0, first.Err);
            string save = Path.Combine(data, "Slot1.json");
            string before = File.ReadAllText(save);
            // Leave a few hundred bytes, far less than a save, a backup or a log line burst needs.
            Fill(data, leave: 300);
            var run = GameProcess.Run(null, WinArgs(WinScript(_dir, 2), 2, data, cloud));
            // The message may arrive on either stream, so both are searched for the full path of
            // the save.
            bool told = run.Err.Contains("error occurred writing to " + save, StringComparison.Ordinal) || run.Out.Contains("error occurred writing to " + save, StringComparison.Ordinal);
            Report($"full disk (a 64 KB tmpfs, 300 bytes free): exit {run.Exit}, old save kept {File.ReadAllText(save) == before}, save failure reported {told}, the cloud copy has the win {Won(Path.Combine(cloud, "saves", "Slot1.json"))?.Contains("Level 2")}");
            Assert.True(run.Exit == 0, run.Err);
            Assert.Equal(before, File.ReadAllText(save));
            Assert.True(told, run.Err);
        }
        finally
        {
            // Has to happen before Dispose, as a folder that is still a mount point cannot be
            // deleted.
            if (mounted) Process.Start("umount", data)!.WaitForExit();
        }
    }

    /// <summary>Where a tmpfs cannot be mounted: a data folder whose every write fails with the disk's own error.</summary>
    private void StandIn()
    {
        string dir = Path.Combine(_dir, "standin");
        var ok = new SaveFolder(dir);
        Assert.True(ok.LocalSave("Slot1", new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = 900 } } }));
        string before = File.ReadAllText(Path.Combine(dir, "Slot1.json"));
        // A second SaveFolder on the same folder, whose writer throws, stands for the full disk;
        // the first one has already put a real save there.
        var full = new SaveFolder(dir) { WriteText = (_, _) => throw new IOException("No space left on device : '" + dir + "'") };
        // LocalSave must turn the IOException into a false result; if it let the exception out,
        // the test would fail here.
        Assert.False(full.LocalSave("Slot1", new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 2", highscore = 700 } } }));
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, "Slot1.json")));
        Report("full disk: no tmpfs here (mount refused); the stand-in writer failed with \"No space left on device\", the save reported failure and the old file stayed");
    }

    /// <summary>
    /// Gives false both when mount refuses, seen from its exit code, and when the program cannot be
    /// started, which .NET reports as Win32Exception.
    /// </summary>
    private static bool Mount(string dir)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", "-t tmpfs -o size=64k tmpfs " + dir) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static void Fill(string dir, int leave)
    {
        var drive = new DriveInfo(dir);
        long free = drive.AvailableFreeSpace;
        // At or below the wanted rest there is nothing to fill, and the block size computed below
        // would be zero or negative.
        if (free <= leave) return;
        using var f = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
        var block = new byte[Math.Min(4096, free - leave)];
        try
        {
            // The free space is asked for again before each block, and a block is written only if
            // at least leave bytes would remain. Flush(true) pushes the data through to the disk
            // so that the next reading counts it.
            while (new DriveInfo(dir).AvailableFreeSpace - block.Length >= leave) { f.Write(block); f.Flush(true); }
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives LocalSave a new object built from the text, separate from the one the snapshot was
    /// written from.
    /// </summary>
    private static SaveData Parse(string json) { var d = new SaveData(); SaveDataJson.Read(json, d); return d; }

    /// <summary>One random fault: a flipped bit, a changed byte, a cut, or garbage put in. Returns where it struck.</summary>
    private static int Damage(byte[] bytes, Random rng, out byte[] damaged)
    {
        // Needs at least one byte, since the position runs from 0 to Length - 1.
        int at = rng.Next(bytes.Length);
        // Works on a copy, so the caller's array stays whole even where it passes the same
        // variable as the out argument.
        damaged = (byte[])bytes.Clone();
        switch (rng.Next(4))
        {
            // Flipping one bit can leave a file that still parses: '1' (0x31) with bit 3 flipped
            // is '9' (0x39), which makes 1101 into 9101.
            case 0: damaged[at] ^= (byte)(1 << rng.Next(8)); break;
            case 1: damaged[at] = (byte)rng.Next(32, 127); break;
            // Keeps the bytes before the position; position 0 leaves an empty file.
            case 2: damaged = bytes[..at]; break;
            default:
                // One to seven bytes of any value, so the result need not be valid UTF-8.
                var garbage = new byte[rng.Next(1, 8)];
                rng.NextBytes(garbage);
                damaged = bytes[..at].Concat(garbage).Concat(bytes[at..]).ToArray();
                break;
        }
        return at;
    }

    /// <summary>Whether position <paramref name="at"/> lies in the digits of the score <paramref name="score"/> in <paramref name="text"/>.</summary>
    private static bool InNumber(string text, int at, int score)
    {
        string s = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Looks at each place where the digits occur, moving on by one character. With 1303
        // starting at index 20, positions 20 to 23 are inside and 24 is not. Damage gives a byte
        // position, which matches the character index as long as the text before it is ASCII.
        for (int i = text.IndexOf(s, StringComparison.Ordinal); i >= 0; i = text.IndexOf(s, i + 1, StringComparison.Ordinal))
            if (at >= i && at < i + s.Length) return true;
        return false;
    }
}

/// <summary>
/// Test classes that carry this name run one after another and not in parallel with other
/// collections, which matters for the kill test, whose timings would drift under load.
/// </summary>
[CollectionDefinition(FaultSuite.Name, DisableParallelization = true)]
public sealed class FaultSuite
{
    public const string Name = "fault suite";
}
