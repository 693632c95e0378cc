/*
 * Plays the levels inside this process and sets simulated time against wall time and the game
 * thread's CPU time. Run makes one unrecorded pass so that the code is compiled, then the recorded
 * rounds; Play appends its results to dictionaries keyed by level, which Run reads for the report.
 * At least one recorded round is needed, since the report looks up each level's entries directly.
 * Busiest keeps its default until Run has finished choosing, so Run has to come before any use of
 * it.
 */
using System.Diagnostics;

namespace Gorvale.Bench;

/// <summary>Simulated seconds per wall second for every level, played with every poop flung; finds the busiest level.</summary>
internal sealed class HeadlessSpeedBench
{
    private const double PlaySeconds = 25;
    // The closing level plays its stored win, which runs longer than the other levels' plays.
    private const double EndSeconds = 42;
    private const int StartFrames = 60;
    private readonly Dictionary<string, List<double>> _startMs = new();
    /// <summary>
    /// Negative until the first play has ended, which is how Play knows that it is the cold one.
    /// </summary>
    private double _coldStartMs = -1;
    private readonly IReadOnlyList<string> _levels;
    private readonly string _data;
    private readonly int _rounds;
    private readonly Dictionary<string, List<double>> _speed = new();
    private readonly Dictionary<string, List<double>> _meanFrame = new();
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
        report.Section("Headless speed in this process, every level with every poop flung for " + PlaySeconds + " s, End with its stored win for " + EndSeconds + " s");
        // A warm-up pass, then rounds that go through the levels in a rotated order.
        foreach (var level in _levels) Play(level, record: false);
        // Each round starts one level further on: with three levels, round 0 plays 0, 1, 2 and
        // round 1 plays 1, 2, 0. A slow spell of the machine thus does not keep hitting the same
        // level.
        for (int r = 0; r < _rounds; r++)
            for (int i = 0; i < _levels.Count; i++)
                Play(_levels[(i + r) % _levels.Count], record: true);
        double worst = double.MaxValue, worstCpu = double.MaxValue;
        foreach (var level in _levels)
        {
            var s = _speed[level];
            worst = Math.Min(worst, s.Min());
            // The entry is missing when no CPU time could be measured; the empty list then keeps
            // the level out of the CPU comparison.
            var cpu = _speedCpu.GetValueOrDefault(level) ?? new List<double>();
            // The CPU figure takes a level's median round and leaves out End, while the wall
            // figure above takes the worst round of any level.
            if (cpu.Count > 0 && level != "End") worstCpu = Math.Min(worstCpu, new Figures(cpu).Median);
            report.Line($"{level}: {Figures.Range(s, "F0")}× real time per wall second, {Figures.Range(cpu, "F0")}× per CPU second of the game thread; mean frame CPU {Figures.Range(_meanFrame[level], "F3")} ms");
        }
        // The busiest of the numbered levels heads the later sections, which fling from a level's own flinger.
        Busiest = _levels.Where(l => l != "End").OrderByDescending(l => new Figures(_meanFrame[l]).Median).First();
        if (_speedCpu.TryGetValue("End", out var endCpu))
            report.Target("End's headless speed per CPU second, warm", $"{new Figures(endCpu).Median:F0}× real time", "≥ 500×", new Figures(endCpu).Median >= 500);
        report.Target("slowest level's headless speed per CPU second (what an unloaded core gives)", $"{worstCpu:F0}× real time", "≥ 600× in every level", worstCpu >= 600);
        report.Line($"  per wall second on this machine now: slowest {worst:F0}× (the load average says how many threads share its cores)");
        report.Line("busiest level (largest mean frame): " + Busiest);
        // Takes the worst start over the recorded rounds, not the median, because one long frame
        // is what a player would notice.
        var starts = _levels.Select(l => (level: l, ms: _startMs[l].Max())).OrderByDescending(x => x.ms).ToList();
        report.Target("worst frame of a level's first " + StartFrames + ", every level, warm", $"{starts[0].ms:F2} ms ({starts[0].level})", "≤ 8 ms", starts[0].ms <= 8);
        report.Line("  the costliest starts: " + string.Join(", ", starts.Take(6).Select(x => $"{x.level} {x.ms:F2} ms")) + $"; the first play of this process ({_levels[0]}, code not yet compiled): {_coldStartMs:F1} ms");
    }

    private void Play(string level, bool record)
    {
        using var play = LevelPlay.Start(level, Path.Combine(_data, "speed"));
        var sw = Stopwatch.StartNew();
        long cpu0 = ThreadClock.Nanoseconds();
        int frames = 0;
        double start = play.World.Clock.Time, seconds = level == "End" ? EndSeconds : PlaySeconds, worstStart = 0;
        while (play.World.Clock.Time - start < seconds)
        {
            // The level's start is in the play: the frame that loads its interface is among the first.
            long f0 = frames < StartFrames ? ThreadClock.Nanoseconds() : 0;
            play.Frame();
            // The worst single frame among the first 60, in milliseconds of CPU time.
            if (frames < StartFrames) worstStart = Math.Max(worstStart, (ThreadClock.Nanoseconds() - f0) / 1e6);
            frames++;
        }
        // Must stand before the return for unrecorded plays, since the cold play belongs to the
        // warm-up pass.
        if (_coldStartMs < 0) _coldStartMs = worstStart;
        if (record) Add(_startMs, level, worstStart);
        sw.Stop();
        double cpuSeconds = (ThreadClock.Nanoseconds() - cpu0) / 1e9;
        if (!record) return;
        double simulated = play.World.Clock.Time - start;
        // Uses the time really simulated, because the last frame may run past the limit: 25 s in
        // 0.04 s of wall time is 625×.
        Add(_speed, level, simulated / sw.Elapsed.TotalSeconds);
        if (cpuSeconds > 0) Add(_speedCpu, level, simulated / cpuSeconds);
        // Falls back on wall time without a CPU reading. 30 ms spread over 1 500 frames is a mean
        // of 0.02 ms, the figure that decides Busiest.
        Add(_meanFrame, level, (cpuSeconds > 0 ? cpuSeconds * 1000 : sw.Elapsed.TotalMilliseconds) / frames);
    }

    private static void Add(Dictionary<string, List<double>> d, string key, double v)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<double>();
        list.Add(v);
    }
}
