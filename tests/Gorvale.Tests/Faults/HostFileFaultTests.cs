/*
 * Runs the game with pipes, links, folders or devices planted at paths it will open, or beside
 * another game on the same data folder, and judges how each run ended. A round plants its fault,
 * runs the game through Play, works out whether something was lost and whether the message was
 * clear, and hands both to Count. Count adds them to the test's FaultRounds, whose Report and
 * AssertSound close the test. Play joins Start and Finish; the second-game test also uses Start
 * alone, to keep one game running while another starts.
 */
using System.Diagnostics;
using System.Text.Json;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>
/// Real game processes meeting what should never stand where its files go: links to devices, pipes, a
/// second game on the same data folder, links out of the folder. Every run ends, keeps the win and says
/// what it did in one plain line.
/// </summary>
[Collection(FaultSuite.Name)]
public sealed class HostFileFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public HostFileFaultTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Hung is set when Finish had to kill the process; Exit is then -1 and the texts hold what was
    /// written up to that point.
    /// </summary>
    private sealed record Run(int Exit, string Out, string Err, bool Hung)
    {
        /// <summary>
        /// For messages that may come on either stream; where a test expects an error it looks at
        /// Err alone.
        /// </summary>
        public string All => Out + Err;
    }

    private static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["GORVALE_CACHE_DIR"] = GameProcess.SharedCache;
        psi.Environment["GORVALE_CONTENT_DIR"] = Gorvale.Tests.Core.GameHarness.ContentFolder;
        return Process.Start(psi)!;
    }

    /// <summary>
    /// Waits for the game with a time limit, so that a run stuck on a pipe or an endless device
    /// becomes a result and not a stuck test.
    /// </summary>
    private static Run Finish(Process p, int seconds = 90)
    {
        // Both reads start before the wait. If they came after it, a game that filled one pipe
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Once the process has gone its pipe ends close, which lets the two reads complete so
            // that Result returns.
            p.WaitForExit();
            return new Run(-1, stdout.Result, stderr.Result, true);
        }
        return new Run(p.ExitCode, stdout.Result, stderr.Result, false);
    }

    private static Run Play(params string[] args)
    {
        using var p = Start(args);
        return Finish(p);
    }

    // Level 1's stored winning play.
    private static string WinScript() => GameProcess.StoredPlay(1);

    /// <summary>
    /// Tests change the result by finding an option and replacing the element after it, so an
    /// option and its value must stay next to each other.
    /// </summary>
    private string[] Win(string data, string cloud, params string[] more) =>
        new[] { "--headless", "--scene", "Level 1", "--script", WinScript(), "--until-level-end", "--seconds", "40", "--data-dir", data, "--cloud-dir", cloud }.Concat(more).ToArray();

    /// <summary>
    /// A missing, refused or unreadable file is simply "not won". This lets the second-game test
    /// poll it while the game is still starting.
    /// </summary>
    private static bool Won(string file)
    {
        try
        {
            var d = new SaveData();
            // Never read without bound: a save link to a device is what some rounds plant.
            SaveDataJson.Read(RegularFile.ReadAllText(file), d);
            return d.levels.Any(l => l.levelSceneName == "Level 1" && l.highscore > 0);
        }
        catch (Exception e) when (e is IOException or FormatException) { return false; }
    }

    private static void Count(FaultRounds faults, Run run, bool lost, bool clear, ITestOutputHelper output, string what)
    {
        // A hung run has exit -1 and would also look like a crash, so it is tested first. Exit 1
        // is not a crash, as a refused start ends that way; whether 0 or 1 was the right one is
        // part of the caller's clear.
        if (run.Hung) faults.Hangs++;
        else if (run.Exit is not (0 or 1)) faults.Crashes++;
        if (lost) faults.Lost++;
        if (clear) faults.Clear++;
        // Only a run with something wrong prints its details and error text.
        if (run.Hung || run.Exit is not (0 or 1) || lost || !clear) output.WriteLine(what + ": exit " + run.Exit + (run.Hung ? " (hung)" : "") + ", lost " + lost + ", clear " + clear + "\n" + run.Err);
    }

    /// <summary>
    /// Opening a pipe normally blocks until the other end is opened too, so a game that opens one
    /// without checking would hang.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
    }

    /// <summary>
    /// Plants one bad file per round. A bad data or cloud file must be reported while the game
    /// plays on and stores its win; a script that is a pipe must stop the game with exit 1.
    /// </summary>
    [Fact]
    public void Data_files_linked_to_devices_and_a_script_that_is_a_pipe_are_refused_not_read_without_end()
    {
        var faults = new FaultRounds("player files linked to devices, script pipe");
        string[] variants = { "settings.json to /dev/urandom", "cloud copy to /dev/zero", "--script a pipe", "save to /dev/zero" };
        int rounds = FaultRounds.Count(4);
        for (int r = 0; r < rounds; r++)
        {
            // The variants take turns: with four of them, round 4 plants the first again, in new
            // folders.
            string variant = variants[r % variants.Length];
            string data = Path.Combine(_dir, "dev-data" + r), cloud = Path.Combine(_dir, "dev-cloud" + r);
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(Path.Combine(cloud, "saves"));
            string[] args = Win(data, cloud);
            switch (variant)
            {
                // The two devices used here never come to an end, so an unbounded read of the link
                // would not return.
                case "settings.json to /dev/urandom": File.CreateSymbolicLink(Path.Combine(data, "settings.json"), "/dev/urandom"); break;
                case "cloud copy to /dev/zero": File.CreateSymbolicLink(Path.Combine(cloud, "saves", "Slot1.json"), "/dev/zero"); break;
                case "save to /dev/zero": File.CreateSymbolicLink(Path.Combine(data, "Slot1.json"), "/dev/zero"); break;
                default:
                    string fifo = Path.Combine(_dir, "script" + r + ".fifo");
                    MakeFifo(fifo);
                    // Overwrites the script path in place; the other arguments stay those of a
                    // normal winning run.
                    args[Array.IndexOf(args, "--script") + 1] = fifo;
                    break;
            }
            faults.Runs++;
            var run = Play(args);
            bool pipe = variant.StartsWith("--script");
            // A refused script is the run's one error; every other run plays on and keeps its win.
            bool lost = !pipe && !Won(Path.Combine(data, "Slot1.json"));
            // The pipe variant needs exit 1 and a message naming the pipe. The other three need
            // exit 0 and either of the two refusal messages, on either stream.
            bool clear = pipe ? run.Exit == 1 && run.Err.Contains("a pipe") : run.Exit == 0 && (run.All.Contains("not a plain file") || run.All.Contains("not a save file"));
            Count(faults, run, lost, clear, _out, variant);
        }
        faults.Report(_out);
        faults.AssertSound();
    }

    /// <summary>
    /// Starts a second game while the first holds the data folder and expects a refusal in one
    /// line. Then it kills the first and expects a normal start, as a lock left by a dead process
    /// must not keep the player out.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_its_files_alone()
    {
        var faults = new FaultRounds("second game on one data folder, and a start after a kill");
        int rounds = FaultRounds.Count(2);
        for (int r = 0; r < rounds; r++)
        {
            string data = Path.Combine(_dir, "one-data" + r), cloud = Path.Combine(_dir, "one-cloud" + r);
            // The log is later split at "Gorvale starting": one start gives two parts, so a third
            // part shows that the second game wrote there as well.
            string log = Path.Combine(data, "log", "gorvale.log"), save = Path.Combine(data, "Slot1.json");
            // The first game wins, then plays on far longer than the second needs to start.
            var longWin = Win(data, cloud).Where(a => a != "--until-level-end").ToArray();
            // With --until-level-end taken out and this long time set, the win does not end the
            // first game, and it still holds the folder when the second starts.
            longWin[Array.IndexOf(longWin, "--seconds") + 1] = "100000";
            using var first = Start(longWin);
            // The save holding the win shows that the first game is up and has stored its result;
            // the wait for it ends after 60 seconds or when that game exits.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !first.HasExited && !Won(save)) Thread.Sleep(20);
            faults.Runs++;
            var second = Play(Win(data, cloud));
            // Trimming and splitting the error text checks that the refusal is exactly one line,
            // with no stack trace around it.
            bool clear = second.Exit == 1 && second.Err.Contains("already running on the data folder") && second.Err.Trim().Split('\n').Length == 1;
            // The second game wrote nothing: not even a line in the first one's log.
            bool touched = File.ReadAllText(log).Split("Gorvale starting").Length > 2;
            bool firstAlive = !first.HasExited;
            // Three things count as a loss here: the win is gone, the first game's log was written
            // to, or the first game has ended.
            Count(faults, second, !Won(save) || touched || !firstAlive, clear, _out, "second game" + (firstAlive ? "" : " (the first had ended)"));

            // The first is killed outright: its lock goes with it, and the next start plays and keeps the win.
            try { first.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // The next start must not meet a process that is still dying and still holds the lock.
            first.WaitForExit();
            faults.Runs++;
            var after = Play(Win(data, cloud));
            Count(faults, after, !Won(save) || after.Exit != 0, after.Exit == 0 && !after.Err.Contains("already running"), _out, "start after a kill");
        }
        faults.Report(_out);
        faults.AssertSound();
    }

    /// <summary>
    /// Plants something at the report path and runs a few frames. A pipe and a link to a file must
    /// receive the report, the other kinds must be refused with a message, and the thing at the
    /// path must still be of the same kind.
    /// </summary>
    [Fact]
    public void The_report_is_written_only_as_a_plain_file_and_nothing_else_at_its_path_is_replaced()
    {
        var faults = new FaultRounds("--report at a pipe, link or device");
        // Making a device node needs root, so the variant list, and with it the default number of
        // rounds, is shorter for other users.
        bool root = System.Environment.UserName == "root";
        var variants = new List<string> { "a pipe", "a link to a file", "a link to nothing", "a folder" };
        if (root) variants.Add("a device node");
        else _out.WriteLine("not root: the device node variant is skipped (only root may make one)");
        int rounds = FaultRounds.Count(variants.Count);
        for (int r = 0; r < rounds; r++)
        {
            string variant = variants[r % variants.Count];
            string dir = Path.Combine(_dir, "report" + r);
            Directory.CreateDirectory(dir);
            string at = Path.Combine(dir, "report.json"), target = Path.Combine(dir, "target.json");
            string? piped = null;
            Thread? reader = null;
            switch (variant)
            {
                case "a pipe":
                    MakeFifo(at);
                    // The game can write to the pipe only if someone reads it, so the reader
                    // starts before the run. As a background thread it cannot keep the test
                    // process alive if no writer ever comes.
                    reader = new Thread(() => piped = File.ReadAllText(at)) { IsBackground = true };
                    reader.Start();
                    break;
                case "a link to a file": File.WriteAllText(target, "old"); File.CreateSymbolicLink(at, target); break;
                case "a link to nothing": File.CreateSymbolicLink(at, target); break;
                case "a folder": Directory.CreateDirectory(at); break;
                default:
                    using (var p = Process.Start("mknod", new[] { at, "c", "1", "3" })!) p.WaitForExit();
                    break;
            }
            // Looks at the entry itself and not at what a link leads to, so a link replaced by a
            // plain file shows up as a change.
            var kindBefore = FileKinds.Of(at, followLinks: false);
            faults.Runs++;
            var run = Play("--headless", "--scene", "Level 1", "--frames", "30", "--data-dir", Path.Combine(dir, "data"), "--report", at);
            bool kept = FileKinds.Of(at, followLinks: false) == kindBefore;
            // For the pipe, Join comes first in the condition, so piped is read only after the
            // reader has ended. The link to nothing must also leave its target uncreated, since
            // writing through the link would make that file.
            bool clear = variant switch
            {
                "a pipe" => reader!.Join(TimeSpan.FromSeconds(10)) && piped!.Contains("\"frames\""),
                "a link to a file" => File.ReadAllText(target).Contains("\"frames\""),
                "a link to nothing" => run.Err.Contains("a link to nothing") && !File.Exists(target),
                "a folder" => run.Err.Contains("is a folder, not a file"),
                _ => run.Err.Contains("is a device, not a file"),
            };
            // A path whose kind changed is passed as lost; this test has no win to check.
            Count(faults, run, !kept, clear, _out, variant);
        }
        faults.Report(_out);
        faults.AssertSound();
    }

    /// <summary>
    /// Plants pipes and links at the log, the diary and a lock file in the cloud folder. The game
    /// must set them aside, say so, put a plain file in their place and still keep the win.
    /// </summary>
    [Fact]
    public void The_log_the_diary_and_lock_files_open_only_as_plain_files_of_their_folder()
    {
        var faults = new FaultRounds("log, diary and lock files at pipes and links");
        string[] variants = { "log a pipe", "log a link out", "diary a link out", "dangling lock link", "diary a pipe" };
        int rounds = FaultRounds.Count(variants.Length);
        for (int r = 0; r < rounds; r++)
        {
            string variant = variants[r % variants.Length];
            string data = Path.Combine(_dir, "links-data" + r), cloud = Path.Combine(_dir, "links-cloud" + r), outside = Path.Combine(_dir, "outside" + r);
            Directory.CreateDirectory(Path.Combine(data, "log"));
            Directory.CreateDirectory(Path.Combine(data, "analytics"));
            Directory.CreateDirectory(cloud);
            Directory.CreateDirectory(outside);
            // Consent is given up front, because the diary variants depend on the game opening
            // events.jsonl.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"AnalyticsConsent\":true}");
            string log = Path.Combine(data, "log", "gorvale.log"), diary = Path.Combine(data, "analytics", "events.jsonl");
            string outsideFile = Path.Combine(outside, "victim.txt");
            switch (variant)
            {
                case "log a pipe": MakeFifo(log); break;
                case "diary a pipe": MakeFifo(diary); break;
                case "log a link out": File.WriteAllText(outsideFile, "mine"); File.CreateSymbolicLink(log, outsideFile); break;
                case "diary a link out": File.WriteAllText(outsideFile, "mine"); File.CreateSymbolicLink(diary, outsideFile); break;
                // The target is not created here, so opening the lock through the link would make
                // victim.txt appear outside the folder; the check below is that it does not exist.
                default: File.CreateSymbolicLink(Path.Combine(cloud, "achievements.json.lock"), outsideFile); break;
            }
            faults.Runs++;
            var run = Play(Win(data, cloud));
            // Nothing outside the folder changed or appeared; the file in the folder is a plain one again.
            bool outsideKept = variant == "dangling lock link" || variant.EndsWith("a pipe") ? !File.Exists(outsideFile) : File.ReadAllText(outsideFile) == "mine";
            // The variant's first word picks the planted path: "log", "diary", or otherwise the
            // lock file.
            string file = variant.StartsWith("log") ? log : variant.StartsWith("diary") ? diary : Path.Combine(cloud, "achievements.json.lock");
            bool plain = FileKinds.Of(file, followLinks: false) == FileKind.Regular;
            // A changed or newly made outside file weighs as much as a lost win.
            bool lost = !Won(Path.Combine(data, "Slot1.json")) || !outsideKept;
            bool clear = plain && run.All.Contains("set aside as");
            Count(faults, run, lost, clear, _out, variant);
        }
        faults.Report(_out);
        faults.AssertSound();
    }
}
