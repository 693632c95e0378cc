/*
 * Plays each level for a fixed stretch of game time and divides that time by the wall and CPU
 * seconds it took. Run first plays each level unrecorded, then records several rounds through
 * Play, which files its results per level in three dictionaries. From these it reports the speeds
 * and sets Busiest, which holds a default until Run has finished that step and which the later
 * benches are given. It ends by timing the desktop executable on that level in separate processes.
 */
using System.Diagnostics;

namespace Gorvale.Bench;

/// <summary>Simulated seconds per wall second for every level, played with every poop flung; finds the busiest level.</summary>
internal sealed class HeadlessSpeedBench
{
    private const double PlaySeconds = 25;
    private readonly IReadOnlyList<string> _levels;
    private readonly string _data;
    private readonly int _rounds;
    private readonly Dictionary<string, List<double>> _speed = new();
    private readonly Dictionary<string, List<double>> _meanFrame = new();
    /// <summary>
    /// Has no entry for a level when the thread clock showed no CPU time, so readers must allow for
    /// a missing key; the other two get a value from each recorded play.
    /// </summary>
    private readonly Dictionary<string, List<double>> _speedCpu = new();

    public HeadlessSpeedBench(IReadOnlyList<string> levels, string data, int rounds)
    {
        _levels = levels;
        _data = data;
        _rounds = rounds;
    }

    /// <summary>The level whose frames cost the most (median over rounds of the mean frame).</summary>
    public string Busiest { get; private set; } = "Level 1";

    public void Run(BenchReport report)
    {
        report.Section("Headless speed, every level, every poop flung, " + PlaySeconds + " s of play each");
        // A warm-up pass, then rounds that go through the levels in a rotated order.
        foreach (var level in _levels) Play(level, record: false);
        // Shifting the start by one each round keeps a level from always running at the same
        // point: three levels go 0 1 2, then 1 2 0, then 2 0 1.
        for (int r = 0; r < _rounds; r++)
            for (int i = 0; i < _levels.Count; i++)
                Play(_levels[(i + r) % _levels.Count], record: true);
        double worst = double.MaxValue, worstCpu = double.MaxValue;
        foreach (var level in _levels)
        {
            var s = _speed[level];
            worst = Math.Min(worst, s.Min());
            var cpu = _speedCpu.GetValueOrDefault(level) ?? new List<double>();
            // The CPU figure takes each level's median over rounds, while the wall figure above
            // takes its slowest round.
            if (cpu.Count > 0) worstCpu = Math.Min(worstCpu, new Figures(cpu).Median);
            report.Line($"{level}: {Figures.Range(s, "F0")}× real time per wall second, {Figures.Range(cpu, "F0")}× per CPU second of the game thread; mean frame CPU {Figures.Range(_meanFrame[level], "F3")} ms");
        }
        // The sort is stable, so of levels with equal cost the earlier one wins. An empty level
        // list throws here.
        Busiest = _levels.OrderByDescending(l => new Figures(_meanFrame[l]).Median).First();
        report.Target("slowest level's headless speed per CPU second (what an unloaded core gives)", $"{worstCpu:F0}× real time", "≥ 500× in every level", worstCpu >= 500);
        report.Line($"  per wall second on this machine now: slowest {worst:F0}× (the load average says how many threads share its cores)");
        report.Line("busiest level (largest mean frame): " + Busiest);
        ShippedProcess(report, Busiest);
    }

    // The executable as shipped (tiered compilation on): a fresh process per run, as tests and the solver
    // use it. Frames alone are told from start-up by two lengths of play.
    private void ShippedProcess(BenchReport report, string level)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, "Gorvale.Desktop.dll");
        // Without the desktop build beside the bench this part adds no line to the report.
        if (!File.Exists(exe)) return;
        string dir = Path.Combine(_data, "shipped");
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "play.json");
        File.WriteAllText(script, LevelPlay.Script(LevelPlay.PullOf(level), 6));
        double Run(int seconds)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--headless", "--scene", level, "--script", script, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir, "--seed", "1" })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            // Both redirected streams are drained while the process runs; otherwise a full pipe
            // would block it and WaitForExit would wait out its two minutes.
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            p.WaitForExit(120_000);
            return sw.Elapsed.TotalSeconds;
        }
        Run(5); // fills the caches
        var shortRuns = new List<double>();
        var longRuns = new List<double>();
        for (int i = 0; i < _rounds; i++)
        {
            shortRuns.Add(Run(5));
            longRuns.Add(Run(30));
        }
        // Start-up is in both medians and cancels out: if 5 s of play take 1.0 s and 30 s take 1.5
        // s, the speed is 25 / 0.5 = 50×. The Max guards against a difference of zero or less.
        double frames = 25 / Math.Max(1e-6, new Figures(longRuns).Median - new Figures(shortRuns).Median);
        report.Line($"{level} in a fresh headless process as shipped: 5 s of play take {Figures.Range(shortRuns, "F2")} s, 30 s take {Figures.Range(longRuns, "F2")} s (wall, start-up included); the 25 s between run at ~{frames:F0}× real time");
    }

    private void Play(string level, bool record)
    {
        using var play = LevelPlay.Start(level, Path.Combine(_data, "speed"));
        var sw = Stopwatch.StartNew();
        long cpu0 = ThreadClock.Nanoseconds();
        int frames = 0;
        double start = play.World.Clock.Time;
        // The loop ends on the first frame at or past 25 s, so the time really simulated is read
        // again below instead of using the constant.
        while (play.World.Clock.Time - start < PlaySeconds)
        {
            play.Frame();
            frames++;
        }
        sw.Stop();
        double cpuSeconds = (ThreadClock.Nanoseconds() - cpu0) / 1e9;
        if (!record) return;
        double simulated = play.World.Clock.Time - start;
        Add(_speed, level, simulated / sw.Elapsed.TotalSeconds);
        if (cpuSeconds > 0) Add(_speedCpu, level, simulated / cpuSeconds);
        // Milliseconds per frame, from CPU time where there is any and wall time otherwise: 2 s
        // over 1 000 frames is 2 ms. Frame also settles the disk, so that is included.
        Add(_meanFrame, level, (cpuSeconds > 0 ? cpuSeconds * 1000 : sw.Elapsed.TotalMilliseconds) / frames);
    }

    private static void Add(Dictionary<string, List<double>> d, string key, double v)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<double>();
        list.Add(v);
    }
}
