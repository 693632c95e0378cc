/*
 * Measures how much memory the windowed game holds by running it as a child process under xvfb-run
 * and reading the figures it logs. Run plays each build and level once per round, and the bare
 * window after them in each counted round. Both kinds of output go through one regular expression
 * into a dictionary keyed by group name, and those keys tie the pattern, the table rows and the
 * targets together. A run that times out or leaves no readable figures comes back as null and is
 * left out of the ranges.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Gorvale.Bench;

/// <summary>
/// Resident memory of the game in a real window under Xvfb, each level's stored winning play to its end,
/// beside a bare MonoGame window of the same size, with where it goes: the breakdown the game logs at
/// exit (GORVALE_FRAME_STATS=1) and the frame times of the same runs. A developer's build (beside the
/// benchmark) and, with --player DIR, an unpacked player's build are measured alike; each run is a
/// fresh process with a fresh data folder, after one run that fills the caches.
/// </summary>
internal sealed partial class MemoryBench(string contentRoot, IReadOnlyList<string> levels, string data, int rounds, string? playerFolder)
{
    /// <summary>The most a level may hold above the bare window, and the start-up peak against the level.</summary>
    public const double AboveBareMiB = 100, PeakRatio = 1.3;

    /// <summary>
    /// Memory is in MiB under the pattern's group names. FrameMs holds median, p99 and max in that
    /// order, which Run reads by index 0, 1 and 2.
    /// </summary>
    private sealed record Play(Dictionary<string, double> Memory, double[] FrameMs);

    public void Run(BenchReport report)
    {
        report.Section($"Memory in a window under Xvfb: {string.Join(", ", levels)} (stored winning plays), {rounds} rounds each after one that fills the caches");
        string dev = Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll");
        if (!File.Exists(dev) || !OnPath("xvfb-run"))
        {
            report.Note("no xvfb-run or no game executable beside the benchmark; memory figures skipped");
            return;
        }
        var builds = new List<(string Name, string[] Command)> { ("developer's build", new[] { "dotnet", dev }) };
        if (playerFolder != null)
        {
            string exe = Path.Combine(playerFolder, "Gorvale");
            if (File.Exists(exe)) builds.Add(("player's build", new[] { exe }));
            else report.Note($"no player's build at {exe}; run tools/package linux-x64 and unpack it");
        }

        var bare = new List<Dictionary<string, double>>();
        // Laid out build by build, then level by level. The round loop counts columns in the same
        // order, so with two levels the second build starts at column 2; change one order and the
        // figures land under the wrong name.
        var columns = new List<(string Name, List<Play> Runs)>();
        foreach (var (name, command) in builds)
            foreach (var level in levels)
                columns.Add(($"{level}, {name}", new List<Play>()));
        // Round -1 fills the shared cache and its plays are thrown away: with 3 rounds there are 4
        // passes, whose data folders end in -0 to -3.
        for (int round = -1; round < rounds; round++)
        {
            int column = 0;
            foreach (var (_, command) in builds)
            {
                foreach (var level in levels)
                {
                    var run = PlayInWindow(command, level, Path.Combine(data, "memory", $"{column}-{round + 1}"));
                    if (round >= 0 && run != null) columns[column].Runs.Add(run);
                    column++;
                }
            }
            if (round >= 0 && BareWindow() is { } b) bare.Add(b);
        }

        // NaN when no bare window could be measured. The differences below are then NaN too, and
        // the bare.Count test makes the target fail.
        double bareResident = bare.Count > 0 ? bare.Average(b => b["resident"]) : double.NaN;
        report.Line("MiB, the range over rounds | bare window | " + string.Join(" | ", columns.Select(c => c.Name)));
        foreach (var (key, label) in Rows)
            report.Line($"{label} | {Cell(bare, key)} | " + string.Join(" | ", columns.Select(c => Cell(c.Runs.Select(r => r.Memory).ToList(), key))));
        report.Line("frame ms (game thread) median / p99 / max | | " + string.Join(" | ", columns.Select(c =>
            $"{Figures.Range(c.Runs.Select(r => r.FrameMs[0]), "F2")} / {Figures.Range(c.Runs.Select(r => r.FrameMs[1]), "F2")} / {Figures.Range(c.Runs.Select(r => r.FrameMs[2]), "F1")}")));
        foreach (var (name, runs) in columns)
        {
            // Max throws on an empty list of doubles, so a column without runs gets a note and no
            // targets.
            if (runs.Count == 0) { report.Note($"{name}: no run finished"); continue; }
            var above = runs.Select(r => r.Memory["resident"] - bareResident).ToList();
            report.Target($"{name}: resident above the bare window ({bareResident:F0} MiB)", Figures.Range(above, "F0") + " MiB",
                $"≤ {AboveBareMiB:F0} MiB", bare.Count > 0 && above.Max() <= AboveBareMiB);
            // Each peak is set against the resident figure of the same run: 360 MiB over 300 MiB
            // gives 1.20, within the limit of 1.3.
            var ratio = runs.Select(r => r.Memory["peak"] / r.Memory["resident"]).ToList();
            report.Target($"{name}: start-up peak against the level", Figures.Range(ratio, "F2") + "×", $"≤ {PeakRatio:F1}×", ratio.Max() <= PeakRatio);
        }
    }

    /// <summary>
    /// Each key has to be a group name in the pattern, otherwise Cell falls back to NaN for it. An
    /// indented label is a part of the nearest unindented row above.
    /// </summary>
    private static readonly (string Key, string Label)[] Rows =
    {
        ("resident", "resident at the play's end"), ("peak", "peak (start-up)"), ("anonymous", "anonymous"),
        ("shared", "shared memory"), ("code", "  of it the JIT's code heap"), ("files", "mapped files"), ("driver", "  graphics driver (Mesa, LLVM)"),
        ("runtime", "  .NET runtime"), ("assemblies", "  assemblies"), ("other", "  other libraries"),
        ("managed", "managed heap"), ("large", "  large objects"), ("malloc", "malloc in use (drivers, sound, fonts)"),
        ("art", "  of it art pages (textures)"), ("held", "sound clips held on the heap"), ("device", "sound clips in the device"),
    };

    private static string Cell(List<Dictionary<string, double>> runs, string key) =>
        runs.Count == 0 ? "n/a" : Figures.Range(runs.Select(r => r.GetValueOrDefault(key, double.NaN)), "F1");

    /// <summary>
    /// Memory comes from the game's log and frame times from its JSON report. Null if the process
    /// overruns 180 s, the log has no matching line or the report is absent; a single frame figure
    /// missing from the report only becomes NaN.
    /// </summary>
    private Play? PlayInWindow(string[] command, string level, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string script = Path.Combine(contentRoot, "solutions", level + ".json");
        string report = Path.Combine(dataDir, "report.json");
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command)) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--scene", level, "--script", script, "--until-level-end", "--seconds", "90", "--data-dir", dataDir, "--seed", "1", "--report", report })
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["GORVALE_FRAME_STATS"] = "1";
        // One cache folder serves all the plays, unlike the data folder, so what the first pass
        // stores is there for the measured ones.
        psi.Environment["GORVALE_CACHE_DIR"] = Path.Combine(data, "memory-cache");
        using var p = Process.Start(psi)!;
        // Both pipes are drained in the background, because a child that fills a redirected pipe
        // nobody reads would block until the time limit.
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        // The whole process tree is killed, since Xvfb and the game run beneath the xvfb-run
        // script.
        if (!p.WaitForExit(180_000)) { p.Kill(true); return null; }
        var log = Path.Combine(dataDir, "log", "gorvale.log");
        var memory = File.Exists(log) ? Parse(File.ReadAllText(log)) : null;
        if (memory == null || !File.Exists(report)) return null;
        var frame = JsonNode.Parse(File.ReadAllText(report))?["frameMs"];
        double Ms(string key) => frame?[key]?.GetValue<double>() ?? double.NaN;
        return new Play(memory, new[] { Ms("median"), Ms("p99"), Ms("max") });
    }

    /// <summary>
    /// Reads its figures from standard output instead of a log, so the baseline program must print
    /// the same wording as the game. Null if that program is absent, overruns 60 s or prints no
    /// matching line.
    /// </summary>
    private static Dictionary<string, double>? BareWindow()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Gorvale.WindowBaseline.dll");
        if (!File.Exists(exe)) return null;
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "1280", "720" }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return null; }
        return Parse(output.Result);
    }

    /// <summary>The figures of the game's "memory:" line, in MiB.</summary>
    internal static Dictionary<string, double>? Parse(string log)
    {
        var m = Breakdown().Match(log);
        if (!m.Success) return null;
        var values = new Dictionary<string, double>();
        // The group names include "0" for the whole match, which is not a number; the leading
        // digit rules it out.
        foreach (var name in Breakdown().GetGroupNames())
            if (!char.IsDigit(name[0]))
                values[name] = double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        return values;
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>
    /// The wording must fit the game's line exactly, or Parse returns null and the run is dropped.
    /// Figures without a group name are matched but not kept: from "managed heap 40 MiB, 55
    /// committed", managed becomes 55.
    /// </summary>
    [GeneratedRegex(@"memory: resident (?<resident>[0-9.]+) MiB \(peak (?<peak>[0-9.]+) MiB\); anonymous (?<anonymous>[0-9.]+), shared (?<shared>[0-9.]+) \(code heap (?<code>[0-9.]+)\), files (?<files>[0-9.]+) \(graphics driver (?<driver>[0-9.]+), runtime (?<runtime>[0-9.]+), assemblies (?<assemblies>[0-9.]+), other (?<other>[0-9.]+)\); managed heap [0-9.]+ MiB, (?<managed>[0-9.]+) committed \(gen0 [0-9.]+, gen1 [0-9.]+, gen2 [0-9.]+, large (?<large>[0-9.]+), pinned [0-9.]+, fragmented [0-9.]+\); malloc (?<malloc>[0-9.]+) MiB in use; art \d+ pages (?<art>[0-9.]+) MiB; sound clips (?<held>[0-9.]+) MiB held, (?<device>[0-9.]+) MiB in the device")]
    private static partial Regex Breakdown();
}
