using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;

namespace Gorvale.Desktop;

/// <summary>
/// The --solve command: a deterministic search over what a player can do in one level (the pull of each
/// fling, the order of the cards, when and how to catch a nut-job), played headless in parallel child
/// processes. Writes a winning play and, when it finds one, a three-star play as scripts, and the level's
/// difficulty figures.
/// </summary>
public sealed class Solver
{
    /// <summary>The fixed grid of single pulls: fling angles from straight down to straight up, every drag length.</summary>
    public static readonly double[] GridAngles = Range(-90, 90, 5);
    public static readonly double[] GridLengths = Range(0.5, 8, 0.5);

    /// <summary>Angle step of the search for the widest window of winning angles.</summary>
    public const double WindowStep = 0.5;

    private static readonly double[] CoarseAngles = Range(-90, 90, 15);
    private static readonly double[] CoarseLengths = Range(1, 8, 1);
    private static readonly double[] CatchDelays = { 0.4, 0.8 };

    private readonly string _scene;
    private readonly PlayRunner _runner;
    private readonly int _jobs;
    private readonly Dictionary<string, PlayOutcome> _seen = new(StringComparer.Ordinal);
    private readonly TextWriter _out;
    private bool _quick;
    private string _contentRoot = "";

    private Solver(string scene, PlayRunner runner, int jobs, TextWriter output)
    {
        _scene = scene;
        _runner = runner;
        _jobs = jobs;
        _out = output;
    }

    public static int Run(CommandLine o)
    {
        string name = o.Solve!;
        string contentRoot;
        try { contentRoot = HintRecorderCommand.LocateSourceContent(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine("[error] " + e.Message); return 1; }
        ContentLibrary content;
        try { content = new ContentLibrary(contentRoot); }
        catch (ContentException e) { Console.Error.WriteLine("[error] " + e.Message); return 1; }
        if (!content.SceneExists(name))
        {
            Console.Error.WriteLine("[error] Unknown scene '" + name + "': there is no " + Path.Combine(contentRoot, "scenes", name + ".json") + ".");
            return 1;
        }
        string cache = DataFolder.ResolveCache();
        string work = Path.Combine(Path.GetTempPath(), "gorvale-solve-" + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        try
        {
            using var runner = new PlayRunner(name, contentRoot, cache, work, o.Seed, o.Width + "x" + o.Height);
            var solver = new Solver(name, runner, o.Jobs ?? System.Environment.ProcessorCount, Console.Out) { _quick = o.Quick, _contentRoot = contentRoot };
            return solver.Solve(o.Solutions ?? Path.Combine(contentRoot, "solutions"), o.FiguresOnly);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private int Solve(string solutionsDir, bool figuresOnly)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A first play alone makes the sound cache that every later play reads.
        var probe = _runner.Run(new PlayPlan(new List<Shot>()), seconds: 12);
        if (probe.Error != null) { Console.Error.WriteLine("[error] '" + _scene + "' cannot be played: " + probe.Error); return 1; }
        if (!probe.LevelFound || probe.Kinds == null || probe.Kinds.Count == 0)
        {
            Console.Error.WriteLine("[error] '" + _scene + "' is not a level: it has no level play with poops to fling.");
            return 1;
        }
        var kinds = probe.Kinds;
        int n = kinds.Count;
        _out.WriteLine(_scene + ": " + n + " poop" + (n == 1 ? "" : "s") + " (" + string.Join(", ", kinds) + "); searching on " + _jobs + " workers");

        // 1. The grid of single pulls: every poop flung the same way, in the flinger's order, never caught.
        var grid = new List<Pull>();
        foreach (var l in GridLengths) foreach (var a in GridAngles) grid.Add(new Pull(a, l));
        var gridOut = RunAll(grid.Select(p => PlayPlan.Single(p, n)).ToList());
        int gridWins = gridOut.Count(r => r.Wins);
        double share = (double)gridWins / grid.Count;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  grid: {gridWins} of {grid.Count} single pulls win ({share:P1})"));
        // Where the wins lie tells a level's designer more than their count.
        _out.Write(GridMap(gridOut));

        // 2. The widest window of winning angles, sampled finely at the lengths that win most often.
        var window = WidestWindow(grid, gridOut, n);
        if (window != null)
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  widest window: {window.Value.Width:0.#}° ({window.Value.From:0.#}° to {window.Value.To:0.#}°) at {window.Value.Length:0.#} m"));

        if (figuresOnly) return gridWins > 0 ? 0 : 1;

        // 3. The best play: single pulls first, then each fling on its own, card orders and nut-job catches.
        var best = BestPlay(grid, gridOut, kinds);
        if (best == null || !best.Value.outcome.Wins)
        {
            Console.Error.WriteLine("[error] No winning play of '" + _scene + "' was found within the search bound (" + _runner.Plays + " plays); nothing written.");
            return 1;
        }
        var bestPlay = best.Value;
        _out.WriteLine("  best play: " + bestPlay.outcome.Points + " points, " + bestPlay.outcome.Stars + " star(s): " + bestPlay.plan.Describe());

        // The stored win is the middle of the widest window: the play that survives small changes best.
        PlayPlan winPlan = window != null
            ? PlayPlan.Single(new Pull(window.Value.Middle, window.Value.Length), n)
            : bestPlay.plan;
        int lowestWin = _seen.Values.Where(r => r.Wins).Select(r => r.Points).DefaultIfEmpty(bestPlay.outcome.Points).Min();

        Directory.CreateDirectory(solutionsDir);
        string winFile = Path.Combine(solutionsDir, _scene + ".json");
        string starsFile = Path.Combine(solutionsDir, _scene + ThreeStarsSuffix);
        var winReplay = Record(winPlan, winFile);
        if (winReplay is not { Wins: true })
        {
            // A window's middle that fails on its own record means the play is not reproducible; fall back on the best play.
            winReplay = Record(bestPlay.plan, winFile);
            if (winReplay is not { Wins: true })
            {
                File.Delete(winFile);
                Console.Error.WriteLine("[error] The winning play of '" + _scene + "' does not win again when replayed; nothing written.");
                return 1;
            }
        }
        bool threeStars = false;
        if (bestPlay.outcome.Stars == 3)
        {
            var starsReplay = Record(bestPlay.plan, starsFile);
            threeStars = starsReplay is { Wins: true, Stars: 3 };
            if (!threeStars) File.Delete(starsFile);
        }
        else if (File.Exists(starsFile)) File.Delete(starsFile);

        var player = MeasurePlayer(n, winFile, threeStars ? starsFile : null);
        var figures = new LevelFigures(_scene, n, kinds, gridWins, grid.Count, window?.Width ?? 0, window?.Length ?? 0,
            bestPlay.outcome.Points, lowestWin, threeStars, _runner.Plays, player,
            _seen.Values.Where(r => !r.Wins && r.Error == null).Select(r => (int?)r.Points).Max());
        FiguresTable.Update(solutionsDir, figures, FiguresTable.ReadActs(_contentRoot));
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  wrote {Path.GetFileName(winFile)}{(threeStars ? " and " + Path.GetFileName(starsFile) : " (no three-star play found)")}; winning points {lowestWin}..{bestPlay.outcome.Points}; {_runner.Plays} plays in {clock.Elapsed.TotalSeconds:0} s"));
        return 0;
    }

    public const string ThreeStarsSuffix = " three stars.json";

    private PlayerFigures MeasurePlayer(int poops, string winFile, string? starsFile)
    {
        var player = PlayerFigures.Measure(_scene, poops, File.ReadAllText(winFile), starsFile != null ? File.ReadAllText(starsFile) : null, RunPlays, _runner);
        _out.WriteLine("  " + player);
        return player;
    }

    /// <summary>
    /// The --measure command: a hand's and a naive player's figures for levels already solved, from their
    /// stored plays, written into their rows of the table without searching again.
    /// </summary>
    public static int Measure(CommandLine o)
    {
        string contentRoot;
        try { contentRoot = HintRecorderCommand.LocateSourceContent(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine("[error] " + e.Message); return 1; }
        string solutionsDir = o.Solutions ?? Path.Combine(contentRoot, "solutions");
        var acts = FiguresTable.ReadActs(contentRoot);
        var rows = FiguresTable.Read(solutionsDir);
        var names = o.Measure == "all" ? rows.Select(r => r.Level).ToList() : new List<string> { o.Measure! };
        string cache = System.Environment.GetEnvironmentVariable("GORVALE_CACHE_DIR") is { Length: > 0 } env
            ? Path.GetFullPath(env)
            : Path.Combine(DataFolder.Resolve(o.DataDir), "cache");
        string work = Path.Combine(Path.GetTempPath(), "gorvale-measure-" + System.Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(work);
        try
        {
            foreach (var name in names)
            {
                var row = rows.FirstOrDefault(r => r.Level == name);
                string winFile = Path.Combine(solutionsDir, name + ".json");
                if (name == ClosingLevel)
                {
                    if (!File.Exists(winFile)) { Console.Error.WriteLine("[error] '" + name + "' has no stored winning play in " + solutionsDir + "."); return 1; }
                    using var raceRunner = new PlayRunner(name, contentRoot, cache, work, o.Seed, o.Width + "x" + o.Height);
                    var race = new Solver(name, raceRunner, o.Jobs ?? System.Environment.ProcessorCount, Console.Out) { _contentRoot = contentRoot };
                    Console.Out.WriteLine(name + ":");
                    var raceRow = race.MeasureRace(winFile, PixelsPerMetre(contentRoot, name, o.Height));
                    if (raceRow == null) return 1;
                    FiguresTable.Update(solutionsDir, raceRow, acts);
                    rows = FiguresTable.Read(solutionsDir);
                    continue;
                }
                if (row == null || !File.Exists(winFile))
                {
                    Console.Error.WriteLine("[error] '" + name + "' has no stored winning play and figures in " + solutionsDir + "; solve it first.");
                    return 1;
                }
                string starsFile = Path.Combine(solutionsDir, name + ThreeStarsSuffix);
                using var runner = new PlayRunner(name, contentRoot, cache, work, o.Seed, o.Width + "x" + o.Height);
                var solver = new Solver(name, runner, o.Jobs ?? System.Environment.ProcessorCount, Console.Out) { _contentRoot = contentRoot };
                Console.Out.WriteLine(name + ":");
                var player = solver.MeasurePlayer(row.Poops, winFile, File.Exists(starsFile) ? starsFile : null);
                FiguresTable.Update(solutionsDir, row with { Player = player }, acts);
                rows = FiguresTable.Read(solutionsDir);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The closing race: no level of the level manager, so no grid to search, only its stored play to measure.</summary>
    public const string ClosingLevel = "End";

    /// <summary>
    /// The race's row: its stored play's result, the same hand on that play as a level's, and a naive player
    /// who flings at the stored play's moments, each pull drawn as a level's naive pulls are.
    /// </summary>
    private LevelFigures? MeasureRace(string winFile, double pixelsPerMetre)
    {
        var stored = _runner.RunScript(winFile);
        if (stored.Error != null) { Console.Error.WriteLine("[error] '" + _scene + "' cannot be played: " + stored.Error); return null; }
        if (!stored.Wins) Console.Error.WriteLine("[warning] the stored play of '" + _scene + "' no longer wins: record it again.");
        string script = File.ReadAllText(winFile);
        var player = PlayerFigures.MeasureScripted(_scene, script, pixelsPerMetre, RunPlays, _runner);
        // The race's report counts no shots of a level; its flings are the stored play's presses.
        int flings = System.Text.Json.Nodes.JsonNode.Parse(script)!.AsArray().Count(e => e?["type"]?.GetValue<string>() == "press");
        _out.WriteLine("  stored play: " + (stored.Wins ? "win" : "miss") + ", " + stored.Points + " points, " + stored.Stars + " star(s), " + flings + " flings");
        _out.WriteLine("  " + player);
        return new LevelFigures(_scene, flings, stored.Kinds ?? new List<string> { "apoomination" }, 0, 0, 0, 0,
            stored.Points, stored.Wins ? stored.Points : 0, stored.Wins && stored.Stars == 3, _runner.Plays, player, player.HighestMiss);
    }

    /// <summary>Screen pixels to a metre in the scene's camera at the window's height, for pulls stored on the screen.</summary>
    private static double PixelsPerMetre(string contentRoot, string scene, int height)
    {
        var m = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(Path.Combine(contentRoot, "scenes", scene + ".json")), "\"orthographicSize\"\\s*:\\s*([0-9.]+)");
        double size = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 5.0;
        return height / (2 * size);
    }

    private List<PlayOutcome> RunPlays(IReadOnlyList<Func<PlayOutcome>> plays)
    {
        var results = new PlayOutcome[plays.Count];
        Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = _jobs }, i => results[i] = plays[i]());
        var failed = results.FirstOrDefault(r => r.Error != null);
        if (failed != null) _out.WriteLine("  warning: a play failed: " + failed.Error);
        return results.ToList();
    }

    /// <summary>Plays the plan once more recording its script, then replays the script as a player's run.</summary>
    private PlayOutcome? Record(PlayPlan plan, string file)
    {
        string tmp = file + ".tmp";
        var played = _runner.Run(plan with { Script = tmp });
        if (!File.Exists(tmp)) return null;
        var replayed = _runner.RunScript(tmp);
        if (replayed.Wins != played.Wins || replayed.Points != played.Points)
            _out.WriteLine("  warning: the recorded script of " + plan.Describe() + " replays differently (" + played.Points + " against " + replayed.Points + " points)");
        File.Move(tmp, file, overwrite: true);
        return replayed;
    }

    private readonly record struct Window(double Length, double From, double To)
    {
        public double Width => To - From;
        public double Middle => Math.Round((From + To) / 2 / WindowStep) * WindowStep;
    }

    private Window? WidestWindow(List<Pull> grid, List<PlayOutcome> gridOut, int n)
    {
        var lengths = GridLengths
            .Select(l => (l, wins: grid.Where((p, i) => p.Length == l && gridOut[i].Wins).Select(p => p.Angle).ToList()))
            .Where(x => x.wins.Count > 0)
            .OrderByDescending(x => x.wins.Count).ThenBy(x => x.l)
            .Take(1).ToList();
        if (lengths.Count == 0) return null;
        var samples = new List<Pull>();
        foreach (var (l, wins) in lengths)
            foreach (var a in wins)
                for (double d = -4.5; d <= 4.5 + 1e-9; d += WindowStep)
                {
                    double angle = Math.Round(a + d, 1);
                    if (angle < -90 || angle > 90) continue;
                    var pull = new Pull(angle, l);
                    if (!samples.Contains(pull)) samples.Add(pull);
                }
        var outs = RunAll(samples.Select(p => PlayPlan.Single(p, n)).ToList());
        Window? best = null;
        foreach (var (l, _) in lengths)
        {
            var won = samples.Select((p, i) => (p, outs[i])).Where(x => x.p.Length == l).OrderBy(x => x.p.Angle).ToList();
            double? from = null, last = null;
            foreach (var (p, o) in won)
            {
                bool contiguous = last != null && Math.Abs(p.Angle - last.Value - WindowStep) < 1e-6;
                if (o.Wins)
                {
                    if (from == null || !contiguous) from = p.Angle;
                    var w = new Window(l, from.Value, p.Angle);
                    if (best == null || w.Width > best.Value.Width + 1e-9) best = w;
                    last = p.Angle;
                }
                else { from = null; last = p.Angle; }
            }
        }
        return best;
    }

    private static string Describe(PlayOutcome o) =>
        (o.Wins ? "win, " : "no win, ") + o.Points + " points, " + o.PoopsInBucket + " in the bucket" + (o.Error != null ? ", " + o.Error : "");

    /// <summary>Orders outcomes: a win first, then more poops in the bucket, then more points.</summary>
    private static long Score(PlayOutcome o) =>
        (o.Wins ? 1L << 60 : 0) + ((long)Math.Clamp(o.PoopsInBucket, 0, 1000) << 40) + Math.Clamp(o.Points, 0, (1L << 40) - 1);

    private (PlayPlan plan, PlayOutcome outcome)? BestPlay(List<Pull> grid, List<PlayOutcome> gridOut, List<string> kinds)
    {
        int n = kinds.Count;
        int bestIndex = Enumerable.Range(0, grid.Count).OrderByDescending(i => Score(gridOut[i])).ThenBy(i => i).First();
        var start = grid[bestIndex];
        // The flinger offers the last poop of the level's list first.
        var defaultOrder = Enumerable.Range(0, n).Reverse().ToList();
        var best = (plan: Explicit(defaultOrder, Enumerable.Repeat(start, n).ToList()), outcome: gridOut[bestIndex]);
        _out.WriteLine("  best single pull: " + start + " (" + Describe(best.outcome) + ")");
        if (_quick || (n == 1 && !kinds.Contains("nutJob"))) return Refine(best, kinds, catches: !_quick);

        // Each distinct order of the cards with the best single pull; the most promising order then
        // searches each fling on a coarse grid while the others stay.
        var orders = Permutations(n).Where(p => p.Count == n)
            .GroupBy(p => string.Join(",", p.Select(i => kinds[i]))).Select(g => g.First()).ToList();
        var orderPlans = orders.Select(o => Explicit(o, best.plan.Shots.Select(s => s.Pull).ToList())).ToList();
        var orderOuts = RunAll(orderPlans);
        foreach (int j in Enumerable.Range(0, orders.Count).OrderByDescending(j => Score(orderOuts[j])).ThenBy(j => j).Take(1))
        {
            var candidate = Descend((orderPlans[j], orderOuts[j]), CoarseAngles, CoarseLengths);
            _out.WriteLine("  order " + string.Join(", ", orders[j].Select(i => kinds[i])) + ": " + Describe(candidate.outcome));
            if (Score(candidate.outcome) > Score(best.outcome)) best = candidate;
        }
        return Refine(best, kinds);
    }

    private (PlayPlan plan, PlayOutcome outcome) Refine((PlayPlan plan, PlayOutcome outcome) best, List<string> kinds, bool catches = true)
    {
        // Nut-jobs: when to catch, and the second pull.
        for (int i = 0; i < best.plan.Shots.Count; i++)
        {
            var shot = best.plan.Shots[i];
            if (!catches || shot.Poop is not { } p || kinds[p] != "nutJob") continue;
            var plans = new List<PlayPlan>();
            foreach (var d in CatchDelays)
                foreach (var l in CoarseLengths.Where((_, k) => k % 2 == 1))
                    foreach (var a in CoarseAngles)
                        plans.Add(With(best.plan, i, shot with { CatchDelay = d, Catch = new Pull(a, l) }));
            best = Pick(best, plans);
        }
        // Close to the best: finer steps around every pull.
        for (int i = 0; i < best.plan.Shots.Count; i++)
        {
            var shot = best.plan.Shots[i];
            var plans = new List<PlayPlan>();
            for (double da = -3; da <= 3 + 1e-9; da += 3)
                for (double dl = -0.5; dl <= 0.5 + 1e-9; dl += 0.25)
                {
                    var pull = new Pull(Math.Clamp(shot.Pull.Angle + da, -90, 90), Math.Clamp(shot.Pull.Length + dl, 0.5, 8));
                    plans.Add(With(best.plan, i, shot with { Pull = pull }));
                }
            best = Pick(best, plans);
        }
        return best;
    }

    /// <summary>One pass over the flings: each in turn tries every pull of the grid while the others stay.</summary>
    private (PlayPlan plan, PlayOutcome outcome) Descend((PlayPlan plan, PlayOutcome outcome) best, double[] angles, double[] lengths)
    {
        for (int i = 0; i < best.plan.Shots.Count; i++)
        {
            var shot = best.plan.Shots[i];
            var plans = new List<PlayPlan>();
            foreach (var l in lengths) foreach (var a in angles) plans.Add(With(best.plan, i, shot with { Pull = new Pull(a, l) }));
            best = Pick(best, plans);
        }
        return best;
    }

    private (PlayPlan plan, PlayOutcome outcome) Pick((PlayPlan plan, PlayOutcome outcome) best, List<PlayPlan> plans)
    {
        var outs = RunAll(plans);
        for (int j = 0; j < plans.Count; j++)
            if (Score(outs[j]) > Score(best.outcome)) best = (plans[j], outs[j]);
        return best;
    }

    private static PlayPlan With(PlayPlan plan, int i, Shot shot)
    {
        var shots = plan.Shots.ToList();
        shots[i] = shot;
        return new PlayPlan(shots);
    }

    private static PlayPlan Explicit(List<int> order, List<Pull> pulls) =>
        new(order.Select((p, i) => new Shot(p, pulls[Math.Min(i, pulls.Count - 1)])).ToList());

    private static IEnumerable<List<int>> Permutations(int n)
    {
        if (n == 0) { yield return new List<int>(); yield break; }
        foreach (var rest in Permutations(n - 1))
            for (int at = 0; at <= rest.Count; at++)
            {
                var p = rest.ToList();
                p.Insert(at, n - 1);
                yield return p;
            }
    }

    /// <summary>Plays every plan, on all workers; a plan played before is not played again.</summary>
    private List<PlayOutcome> RunAll(List<PlayPlan> plans)
    {
        var keys = plans.Select(p => p.ToJson()).ToList();
        var results = new PlayOutcome[plans.Count];
        var todo = new List<int>();
        lock (_seen)
            for (int i = 0; i < plans.Count; i++)
                if (_seen.TryGetValue(keys[i], out var known)) results[i] = known;
                else if (!todo.Any(j => keys[j] == keys[i])) todo.Add(i);
        Parallel.ForEach(todo, new ParallelOptions { MaxDegreeOfParallelism = _jobs }, i => results[i] = _runner.Run(plans[i]));
        lock (_seen)
        {
            foreach (var i in todo) _seen[keys[i]] = results[i];
            for (int i = 0; i < plans.Count; i++) results[i] ??= _seen[keys[i]];
        }
        var failed = todo.Select(i => results[i]).FirstOrDefault(r => r.Error != null);
        if (failed != null) _out.WriteLine("  warning: a play failed: " + failed.Error);
        return results.ToList();
    }

    /// <summary>The grid as rows of drag lengths (longest first) by fling angles, '#' for a win, '.' for a miss.</summary>
    public static string GridMap(IReadOnlyList<PlayOutcome> gridOut)
    {
        var sb = new StringBuilder();
        var scale = new string(' ', GridAngles.Length).ToCharArray();
        void Mark(int column, string text)
        {
            for (int i = 0; i < text.Length && column + i < scale.Length; i++) scale[Math.Max(0, column + i)] = text[i];
        }
        int zero = Array.IndexOf(GridAngles, 0.0);
        Mark(0, string.Create(CultureInfo.InvariantCulture, $"{GridAngles[0]:0}°"));
        if (zero > 0) Mark(zero, "0°");
        string last = string.Create(CultureInfo.InvariantCulture, $"{GridAngles[^1]:0}°");
        Mark(scale.Length - last.Length, last);
        sb.Append("          ").Append(scale).Append('\n');
        for (int li = GridLengths.Length - 1; li >= 0; li--)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"  {GridLengths[li],4:0.0} m  "));
            for (int ai = 0; ai < GridAngles.Length; ai++) sb.Append(gridOut[li * GridAngles.Length + ai].Wins ? '#' : '.');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static double[] Range(double from, double to, double step)
    {
        int count = (int)Math.Round((to - from) / step) + 1;
        return Enumerable.Range(0, count).Select(i => Math.Round(from + i * step, 4)).ToArray();
    }
}
