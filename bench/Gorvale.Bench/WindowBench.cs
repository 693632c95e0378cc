/*
 * Runs the real game as child processes, in a virtual X window and headless, and reads its
 * performance figures back from the log it writes. For each round Run calls RunGame twice and
 * hands the log text to Take, which picks numbers out with the regular expressions at the end of
 * the class and adds them to one list per figure. The lists become report lines and targets once
 * the rounds are over. BareWindow then measures a minimal window program, so that the memory of
 * the runtime and graphics stack can be told apart from the game's own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gorvale.Bench;

/// <summary>
/// The game itself in a real window under Xvfb (Mesa's software renderer): first drawn frame with warm
/// caches, drawing time, bytes per frame, a retry's scene change and resident memory in the level.
/// Each round is a separate process; the first one fills the caches and is not counted.
/// </summary>
internal sealed partial class WindowBench(string level, string data, int rounds)
{
    public void Run(BenchReport report)
    {
        report.Section($"Window under Xvfb, {level}: every poop flung, a retry at 8 s, {rounds} rounds after one that fills the caches");
        string exe = Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll");
        // The window runs need both the game's assembly beside the benchmark and xvfb-run on the
        // PATH; lacking either, the whole section is reduced to a note.
        if (!File.Exists(exe) || !OnPath("xvfb-run"))
        {
            report.Note("no xvfb-run or no game executable beside the benchmark; window figures skipped");
            return;
        }
        var first = new List<double>();
        var drawMedian = new List<double>();
        var drawP99 = new List<double>();
        var bytes = new List<double>();
        var drawBytes = new List<double>();
        var allocatingFrames = new List<double>();
        var medianOurs = new List<double>();
        var frameCounts = new List<double>();
        var engineBytes = new List<double>();
        var change = new List<double>();
        var changeFrames = new List<double>();
        var resident = new List<double>();
        var driver = new List<double>();
        var headless = new List<double>();
        string dataDir = Path.Combine(data, "window");
        // Round -1 is the warm-up. It runs both variants because each has its own data folder, and
        // so its own caches to fill. With 3 rounds asked for, 4 are played, which makes 8
        // processes.
        for (int round = -1; round < rounds; round++)
        {
            var log = RunGame(exe, dataDir, headlessRun: false);
            var headlessLog = RunGame(exe, dataDir + "-headless", headlessRun: true);
            if (round < 0) continue;
            Take(log, FirstFrame(), first);
            // The numbers passed here are capture groups of DrawStats: 1 all bytes, 2 drawing, 3
            // physics engine, 4 frames in which our code allocated, 5 median bytes, 6 drawing
            // median, 7 drawing p99. Adding a group to the pattern shifts these.
            Take(log, DrawStats(), drawMedian, 6);
            Take(log, DrawStats(), drawP99, 7);
            Take(log, DrawStats(), allocatingFrames, 4);
            Take(log, DrawStats(), medianOurs, 5);
            Take(log, FrameCount(), frameCounts);
            Take(log, DrawStats(), bytes, 1);
            Take(log, DrawStats(), drawBytes, 2);
            Take(log, DrawStats(), engineBytes, 3);
            Take(log, SceneChange(), change);
            Take(log, SceneChange(), changeFrames, 2);
            Take(log, Resident(), resident);
            Take(log, Resident(), driver, 3);
            Take(headlessLog, Resident(), headless);
        }
        // The count is checked first because Max throws on an empty list; with no figure collected
        // the target counts as missed. The other targets do the same.
        report.Target("first drawn frame, warm caches", Figures.Range(first, "F2") + " s", "≤ 1 s", first.Count > 0 && first.Max() <= 1.0);
        report.Line($"drawing per frame: median {Figures.Range(drawMedian, "F2")} ms, p99 {Figures.Range(drawP99, "F2")} ms (Mesa software rendering)");
        // Pairs the lists by position. That holds because both values come from the same DrawStats
        // match, so a round adds to both or to neither. A round with 900.0 bytes in all and 650.0
        // in the engine gives 250.0 for our code.
        var ours = bytes.Zip(engineBytes, (all, engine) => all - engine).ToList();
        // The log prints this median as a whole number, so a maximum below 1 means that each round
        // reported exactly 0.
        report.Target("bytes per frame in the window from our code in steady play (median frame, update and draw)", Figures.Range(medianOurs, "F0") + " B", "0 B", medianOurs.Count > 0 && medianOurs.Max() < 1);
        report.Line($"  frames in which our code allocated at all: {Figures.Range(allocatingFrames, "F0")} of {Figures.Range(frameCounts, "F0")} (flings, the level's end and its save, the retry's scene load)");
        report.Line($"  mean over the whole run: ours {Figures.Range(ours, "F1")} B per frame; all bytes {Figures.Range(bytes, "F1")} B: drawing {Figures.Range(drawBytes, "F1")} B, inside the physics engine {Figures.Range(engineBytes, "F1")} B");
        report.Target("scene change beyond the fades (window)", Figures.Range(change, "F1") + " ms in " + Figures.Range(changeFrames, "F0") + " frame(s)", "≤ 50 ms", change.Count > 0 && change.Max() <= 50);
        report.Target("resident memory in the level (window)", Figures.Range(resident, "F0") + " MiB", "≤ 200 MiB", resident.Count > 0 && resident.Max() <= 200);
        report.Line($"of which the graphics driver's mapped libraries: {Figures.Range(driver, "F0")} MiB; the same level headless: {Figures.Range(headless, "F0")} MiB");
        var bare = BareWindow();
        // The mean of the bare runs is taken off each round's resident size: rounds of 180 and 184
        // MiB against bare runs of 98 and 102 give 80 to 84 MiB.
        if (bare.Count > 0)
            report.Line($"a bare window of the same size that only clears itself (runtime, window library, GL and Mesa): {Figures.Range(bare, "F0")} MiB, so the game itself adds {Figures.Range(resident.Select(r => r - bare.Average()), "F0")} MiB");
    }

    /// <summary>
    /// Resident memory of the baseline program, from up to two runs. The list stays empty when that
    /// program is not beside the benchmark, and Run then leaves the comparison out.
    /// </summary>
    private List<double> BareWindow()
    {
        var list = new List<double>();
        string exe = Path.Combine(AppContext.BaseDirectory, "Gorvale.WindowBaseline.dll");
        if (!File.Exists(exe)) return list;
        for (int i = 0; i < 2; i++)
        {
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "1280", "720" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the process runs. If nobody read them, a child that
            // filled a pipe's buffer would block on its next write and only end at the timeout.
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            // Kill(true) ends the whole process tree: xvfb-run has the X server and dotnet as
            // children, which would otherwise live on. A run that timed out adds no figure.
            if (!p.WaitForExit(60_000)) { p.Kill(true); continue; }
            Take(output.Result, Resident(), list);
        }
        return list;
    }

    /// <summary>
    /// Plays the level once in its own process and returns the text of its log, or an empty string
    /// after a timeout or when no log was written. Take finds nothing in an empty string, so such a
    /// run just leaves the lists shorter.
    /// </summary>
    private string RunGame(string exe, string dataDir, bool headlessRun)
    {
        Directory.CreateDirectory(dataDir);
        string script = Path.Combine(dataDir, "play.json");
        // The script is a JSON list, so its closing bracket is cut off and put back after the
        // extra event: [a,b] becomes [a,b,R at 8 s]. The list must hold at least one event, or the
        // comma would come first.
        var events = LevelPlay.Script(LevelPlay.PullOf(level), 3).TrimEnd(']') + ",{\"t\":8,\"type\":\"key\",\"key\":\"R\"}]";
        File.WriteAllText(script, events);
        var logFile = Path.Combine(dataDir, "log", "gorvale.log");
        // With the old log gone, a run that fails before writing one cannot pass off the previous
        // round's figures as its own.
        if (File.Exists(logFile)) File.Delete(logFile);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (headlessRun)
        {
            psi.FileName = "dotnet";
            foreach (var a in new[] { exe, "--headless" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "xvfb-run";
            // The screen setting has spaces in it but must reach xvfb-run as the single value of
            // -s; ArgumentList keeps it whole without quoting.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe }) psi.ArgumentList.Add(a);
        }
        // Stopping at 14 seconds leaves 6 after the retry key at 8 for the scene change to finish
        // and be logged.
        foreach (var a in new[] { "--scene", level, "--script", script, "--seconds", "14", "--data-dir", dataDir, "--seed", "1" }) psi.ArgumentList.Add(a);
        // Selects OpenAL Soft's null output, so the run needs no sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["GORVALE_FRAME_STATS"] = "1";
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return ""; }
        return File.Exists(logFile) ? File.ReadAllText(logFile) : "";
    }

    /// <summary>
    /// Adds the chosen group of the first match in the log; later matches are ignored, and no match
    /// adds nothing. Numbers are parsed with the invariant culture because the patterns expect a
    /// decimal point whatever the machine's locale.
    /// </summary>
    private static void Take(string log, Regex pattern, List<double> into, int group = 1)
    {
        var m = pattern.Match(log);
        if (m.Success) into.Add(double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture));
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    [GeneratedRegex(@"First frame of the first scene drawn ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();

    /// <summary>
    /// Must follow the wording of the game's log line exactly. If the two drift apart the match
    /// fails without an error and the figures that depend on it go missing from the report.
    /// </summary>
    [GeneratedRegex(@"frame stats: \d+ frames after warm-up, ([0-9.]+) bytes allocated per frame \(update and draw; ([0-9.]+) of them drawing, ([0-9.]+) inside the physics engine\); our code allocated in (\d+) frames, median (\d+) B; drawing median ([0-9.]+) ms, p99 ([0-9.]+) ms")]
    private static partial Regex DrawStats();

    /// <summary>
    /// Reads the same log line as DrawStats, which leaves its frame count uncaptured; a separate
    /// pattern gets it without renumbering the groups there.
    /// </summary>
    [GeneratedRegex(@"frame stats: (\d+) frames after warm-up")]
    private static partial Regex FrameCount();

    [GeneratedRegex(@"Scene change to '[^']*': ([0-9.]+) ms beyond the fades, (\d+) frame")]
    private static partial Regex SceneChange();

    /// <summary>
    /// Group 1 is the resident size and group 3 the driver's libraries; the peak in group 2 is not
    /// used by the callers here.
    /// </summary>
    [GeneratedRegex(@"resident ([0-9.]+) MiB \(peak ([0-9.]+) MiB\), graphics driver libraries ([0-9.]+) MiB")]
    private static partial Regex Resident();
}
