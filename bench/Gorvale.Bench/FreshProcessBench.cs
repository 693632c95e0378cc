/*
 * Launches the game in new processes and measures them from outside, with a stopwatch and the CPU
 * time of finished children, and from inside, through the JSON report the game writes. Run settles
 * which executable to use, times one-frame runs for the start-up, then plays the levels at length.
 * Play takes one process from its arguments to an Outcome, and Executable finds, unpacks or makes
 * the package. The runs must follow one another, because the child CPU clock is a single total for
 * all children and two at once could not be told apart.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Gorvale.Bench;

/// <summary>
/// The game as a player's package runs it (ReadyToRun, tiered compilation as shipped), one fresh process
/// per run, which is also how tests and the solver's replays start it: start-up to the first simulated
/// frame, and 600 s of each level headless with nobody at the controls. With a second package the two
/// builds take turns, run by run, and are printed side by side.
/// </summary>
internal sealed class FreshProcessBench(IReadOnlyList<string> levels, string data, string? package, string? before, bool quick)
{
    private const int Seconds = 600;

    /// <summary>
    /// Wall and Cpu are seconds measured here; the other values come from the child's report, and
    /// the start-up and frame figures are NaN where it does not give them.
    /// </summary>
    private sealed record Outcome(double Wall, double Cpu, double Simulated, double StartUpMs, double MedianMs, double P99Ms, double MaxMs);

    public void Run(BenchReport report)
    {
        report.Section($"Fresh processes of the player's build: start-up, and {Seconds} s of every level headless");
        string? exe = Executable(package, report);
        if (exe == null) return;
        // A comparison build that cannot be found leaves a note in the report, and the benchmark
        // goes on with the first build alone.
        string? old = before == null ? null : Executable(before, report);
        report.Line("build: " + Path.GetDirectoryName(exe) + (old != null ? "; beside it, before: " + Path.GetDirectoryName(old) : ""));
        if (!ChildCpu.IsAvailable) report.Note("no CPU clock for child processes here: speeds are per wall second only");

        // Start-up: a level, one frame, out. The first run fills the system's file cache.
        Play(exe, "Level 1", frames: 1);
        // Its outcome is dropped like the one above, so neither build's counted runs include its
        // first launch here.
        if (old != null) Play(old, "Level 1", frames: 1);
        var starts = new List<Outcome>();
        var oldStarts = new List<Outcome>();
        for (int i = 0; i < (quick ? 3 : 8); i++)
        {
            starts.Add(Play(exe, "Level 1", frames: 1)!);
            if (old != null) oldStarts.Add(Play(old, "Level 1", frames: 1)!);
        }
        // A single run without a start-up figure replaces the phrase for the whole list, as a
        // range or median over NaN would say nothing.
        string StartLine(List<Outcome> runs) =>
            (runs.All(r => !double.IsNaN(r.StartUpMs))
                ? $"{Figures.Range(runs.Select(r => r.StartUpMs), "F0")} ms to the end of the first frame (median {new Figures(runs.Select(r => r.StartUpMs)).Median:F0} ms), "
                : "(that build does not report its start-up) ")
            + $"{Figures.Range(runs.Select(r => r.Wall * 1000), "F0")} ms to its exit, {Figures.Range(runs.Select(r => r.Cpu * 1000), "F0")} ms of CPU for the whole process";
        double startMedian = new Figures(starts.Select(r => r.StartUpMs)).Median;
        report.Target("start-up headless, Level 1", StartLine(starts), "≤ 0.2 s", startMedian <= 200);
        if (old != null) report.Line("  before: " + StartLine(oldStarts));

        var list = quick ? levels.Where(l => l is "End" or "Level 1" or "Level 40").ToList() : levels.ToList();
        // MaxValue means that no level but End has finished, and the target for the slowest level
        // is then left out. End is kept apart because it has its own, lower target.
        double worstLevel = double.MaxValue, end = 0;
        foreach (var level in list)
        {
            var now = Play(exe, level, seconds: Seconds);
            // The older build takes its turn before the new result is checked, so a failed run
            // does not upset the alternation.
            var was = old != null ? Play(old, level, seconds: Seconds) : null;
            // A failed level gets its line but no part in the slowest-level figure.
            if (now == null) { report.Line(level + ": the run failed"); continue; }
            double speed = PerCpu(now);
            if (level == "End") end = speed; else worstLevel = Math.Min(worstLevel, speed);
            string line = $"{level}: {speed:F0}× per CPU second ({now.Cpu:F2} s), {now.Simulated / now.Wall:F0}× per wall second; frames median {now.MedianMs:F3}, p99 {now.P99Ms:F3}, worst {now.MaxMs:F1} ms";
            if (was != null) line += $"   [before: {PerCpu(was):F0}× ({was.Cpu:F2} s), {was.Simulated / was.Wall:F0}×/wall, median {was.MedianMs:F3} ms]";
            report.Line(line);
        }
        if (list.Contains("End")) report.Target("End, fresh process, per CPU second", $"{end:F0}×", "≥ 500×", end >= 500);
        if (worstLevel < double.MaxValue) report.Target("slowest level, fresh process, per CPU second", $"{worstLevel:F0}×", "≥ 600× in every level", worstLevel >= 600);
        report.Line("  CPU is the whole process's (every thread, start-up included), as the system counts it for a child; a process's wall time on a loaded machine says more about the load than the game");
    }

    /// <summary>
    /// 600 simulated seconds for 1.2 s of CPU give 500×. Where the child clock cannot be read, Cpu
    /// is 0 and the wall time is used instead.
    /// </summary>
    private static double PerCpu(Outcome r) => r.Simulated / (r.Cpu > 0 ? r.Cpu : r.Wall);

    /// <summary>
    /// Runs one process to its end. Gives null when it exceeds the time limit or exits with a code
    /// other than 0; a missing or malformed report throws instead.
    /// </summary>
    private Outcome? Play(string exe, string level, int? frames = null, int? seconds = null)
    {
        // A new folder per run, so that no run starts with the game data of an earlier one.
        string dir = Path.Combine(data, "fresh", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string reportFile = Path.Combine(dir, "report.json");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var args = new List<string> { "--headless", "--scene", level, "--data-dir", Path.Combine(dir, "data"), "--report", reportFile, "--seed", "1" };
        if (frames != null) args.AddRange(new[] { "--frames", frames.Value.ToString(CultureInfo.InvariantCulture) });
        if (seconds != null) args.AddRange(new[] { "--seconds", seconds.Value.ToString(CultureInfo.InvariantCulture) });
        // The developer's build is a library, so the dotnet host becomes the program and the
        // library's path has to be the first argument, ahead of the game's own.
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) { psi.FileName = "dotnet"; args.Insert(0, exe); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Unlike the data folder, this one is shared by the runs and stays in place between them.
        psi.Environment["GORVALE_CACHE_DIR"] = Path.Combine(data, "fresh-cache");
        // The child inherits this process's environment, so the variable is removed to keep the
        // caller's setting out of the runs.
        psi.Environment.Remove("GORVALE_FRAME_STATS");
        double cpu0 = ChildCpu.Seconds();
        var sw = Stopwatch.StartNew();
        using (var p = Process.Start(psi)!)
        {
            // Both pipes are drained and the text ignored; a child that filled an unread pipe
            // would block and run into the time limit.
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            // Five minutes of wall time, after which the process and its descendants are killed.
            if (!p.WaitForExit(300_000)) { p.Kill(true); return null; }
            if (p.ExitCode != 0) return null;
        }
        // The CPU reading has to follow the wait, as a child's time joins the total once it has
        // been waited for.
        double wall = sw.Elapsed.TotalSeconds, cpu = ChildCpu.Seconds() - cpu0;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(reportFile));
            var root = doc.RootElement;
            var f = root.GetProperty("frameMs");
            // A missing or non-numeric key gives NaN, which lets a build with a smaller report
            // still be compared; simulatedSeconds has no such leeway.
            double Get(string key) => f.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;
            return new Outcome(wall, cpu, root.GetProperty("simulatedSeconds").GetDouble(), Get("startUp"), Get("median"), Get("p99"), Get("max"));
        }
        finally
        {
            // A folder that cannot be deleted is left behind rather than costing the result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The executable of an unpacked player's package (a folder, or a .tar.gz to unpack); with none given,
    /// the package is made with tools/package, and failing that the developer's build stands in, said so.
    /// </summary>
    private string? Executable(string? given, BenchReport report)
    {
        if (given != null)
        {
            // Unpack gives null when tar fails, which the next line passes on as "not found".
            if (File.Exists(given) && given.EndsWith(".tar.gz", StringComparison.Ordinal)) given = Unpack(given);
            var inFolder = given == null ? null : Directory.GetFiles(given, "Gorvale", SearchOption.AllDirectories).FirstOrDefault();
            if (inFolder != null) return inFolder;
            report.Note("no Gorvale executable in " + given);
            // A package that was asked for is not replaced by another build, as the figures would
            // then describe something else.
            return null;
        }
        if (OperatingSystem.IsLinux() && RepositoryRoot() is { } root)
        {
            var psi = new ProcessStartInfo(Path.Combine(root, "tools", "package"), "linux-x64") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            Console.Error.WriteLine("bench: making the player's package (tools/package linux-x64) ...");
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            // The script's output names the archive: "== wrote out/game.tar.gz 40 MB" yields
            // "out/game.tar.gz", taken relative to the root. The path ends at the first space, so
            // it must not contain one.
            var made = output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("== wrote ", StringComparison.Ordinal));
            if (p.ExitCode == 0 && made != null)
            {
                string tar = Path.Combine(root, made["== wrote ".Length..].Split(' ')[0]);
                if (Unpack(tar) is { } folder && Directory.GetFiles(folder, "Gorvale", SearchOption.AllDirectories).FirstOrDefault() is { } exe) return exe;
            }
        }
        // Reached off Linux, outside the repository, or when making or unpacking the package
        // failed.
        string dll = Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll");
        report.Note("no player's package could be made: the developer's build stands in (no ReadyToRun), which starts slower than a player's");
        return File.Exists(dll) ? dll : null;
    }

    private string? Unpack(string tar)
    {
        // "game.tar.gz" becomes a folder like "package-game-1a2b3c"; the random tail keeps two
        // unpackings of one archive apart.
        string folder = Path.Combine(data, "package-" + Path.GetFileName(tar).Replace(".tar.gz", "", StringComparison.Ordinal) + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("tar") { UseShellExecute = false };
        foreach (var a in new[] { "-C", folder, "-xzf", tar }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode == 0 ? folder : null;
    }

    /// <summary>
    /// Climbs from the benchmark's own folder until a directory holds both the package script and
    /// the solution; null when it reaches the top without one.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "package")) && File.Exists(Path.Combine(dir.FullName, "Gorvale.sln"))) return dir.FullName;
        return null;
    }
}
