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
public sealed partial class Solver
{
    /// <summary>The fixed grid of single pulls: fling angles from straight down to straight up, every drag length.</summary>
    public static readonly double[] GridAngles = Range(-90, 90, 5);
    public static readonly double[] GridLengths = Range(0.5, 8, 0.5);

    /// <summary>Angle step of the search for the widest window of winning angles.</summary>
    public const double WindowStep = 0.5;

    private static readonly double[] CoarseAngles = Range(-90, 90, 15);
    private static readonly double[] CoarseLengths = Range(1, 8, 1);
    private static readonly double[] CatchDelays = { 0.4, 0.8 };
    /// <summary>A single pull's window narrower than this (degrees) gives way to a catch play that wins over more.</summary>
    private const double CatchPlayBelow = 3;

    private readonly string _scene;
    private readonly PlayRunner _runner;
    private readonly int _jobs;
    private readonly Dictionary<string, PlayOutcome> _seen = new(StringComparer.Ordinal);
    private readonly TextWriter _out;
    private bool _quick;
    private string _contentRoot = "";
    // The workshop's prove: news for its progress bar, and the player's cancel.
    private Action<Gorvale.Workshop.LevelProofProgress>? _progress;
    private CancellationToken _cancel;
    private int _done, _planned, _ahead, _bestPoints;
    private string _stage = "Starting";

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
        if (IsLevelFile(name)) return ProveCommand(o);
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

    /// <summary>What the search found: the level's poops, the grid and its figures, the best play and the play to store as the win.</summary>
    private sealed record Found(List<string> Kinds, List<Pull> Grid, List<PlayOutcome> GridOut, int GridWins,
        (PlayPlan plan, PlayOutcome outcome) Best, PlayPlan WinPlan, double WindowWidth, double WindowLength);

    /// <summary>Searches the level; null with <paramref name="error"/> set (one line) when it cannot be played or nothing wins, or with figuresOnly once the grid is measured.</summary>
    private Found? Search(bool figuresOnly, out string? error, out int figuresOnlyExit)
    {
        error = null;
        figuresOnlyExit = 0;
        Stage("Starting", 1);
        // A first play alone makes the sound cache that every later play reads.
        var probe = _runner.Run(new PlayPlan(new List<Shot>()), seconds: 12);
        _cancel.ThrowIfCancellationRequested();
        if (probe.Error != null) { error = "'" + _scene + "' cannot be played: " + probe.Error; return null; }
        if (!probe.LevelFound || probe.Kinds == null || probe.Kinds.Count == 0)
        {
            error = "'" + _scene + "' is not a level: it has no level play with poops to fling.";
            return null;
        }
        var kinds = probe.Kinds;
        int n = kinds.Count;
        _out.WriteLine(_scene + ": " + n + " poop" + (n == 1 ? "" : "s") + " (" + string.Join(", ", kinds) + "); searching on " + _jobs + " workers");

        // 1. The grid of single pulls: every poop flung the same way, in the flinger's order, never caught.
        var grid = new List<Pull>();
        foreach (var l in GridLengths) foreach (var a in GridAngles) grid.Add(new Pull(a, l));
        Stage("Trying every pull", grid.Count + AheadOfGrid);
        var gridOut = RunAll(grid.Select(p => PlayPlan.Single(p, n)).ToList());
        int gridWins = gridOut.Count(r => r.Wins);
        double share = (double)gridWins / grid.Count;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  grid: {gridWins} of {grid.Count} single pulls win ({share:P1})"));
        // Where the wins lie tells a level's designer more than their count.
        _out.Write(GridMap(gridOut));

        // 2. The widest window of winning angles, sampled finely at the lengths that win most often.
        Stage("Narrowing in", AheadOfGrid);
        var window = WidestWindow(grid, gridOut, n);
        if (window != null)
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  widest window: {window.Value.Width:0.#}° ({window.Value.From:0.#}° to {window.Value.To:0.#}°) at {window.Value.Length:0.#} m"));

        if (figuresOnly) { figuresOnlyExit = gridWins > 0 ? 0 : 1; return null; }

        // 3. The best play: single pulls first, then each fling on its own, card orders and nut-job catches.
        Stage("Looking for the best play", AheadOfWindow);
        var best = BestPlay(grid, gridOut, kinds);
        if (best == null || !best.Value.outcome.Wins)
        {
            error = "No winning play of '" + _scene + "' was found within the search bound (" + _runner.Plays + " plays); nothing written.";
            return null;
        }
        var bestPlay = best.Value;
        _out.WriteLine("  best play: " + bestPlay.outcome.Points + " points, " + bestPlay.outcome.Stars + " star(s): " + bestPlay.plan.Describe());

        // The stored win is the middle of the widest window: the play that survives small changes best. Where
        // the best play catches a nut-job and single pulls win narrowly or not at all, the catch is the play:
        // each of its pulls and its timing moved to the middle of the span that still wins.
        PlayPlan winPlan = window != null
            ? PlayPlan.Single(new Pull(window.Value.Middle, window.Value.Length), n)
            : bestPlay.plan;
        double windowWidth = window?.Width ?? 0, windowLength = window?.Length ?? 0;
        if (bestPlay.plan.Shots.Any(s => s.Catch != null) && (window == null || window.Value.Width < CatchPlayBelow))
        {
            var (centred, width) = Centre(bestPlay.plan);
            if (window == null || width > window.Value.Width)
            {
                winPlan = centred;
                windowWidth = width;
                windowLength = centred.Shots.First(s => s.Catch != null).Pull.Length;
                _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  catch play: {centred.Describe()}; every pull wins over {width:0.#}°"));
            }
        }
        return new Found(kinds, grid, gridOut, gridWins, bestPlay, winPlan, windowWidth, windowLength);
    }

    private int Solve(string solutionsDir, bool figuresOnly)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var found = Search(figuresOnly, out string? error, out int figuresOnlyExit);
        if (found == null)
        {
            if (error == null) return figuresOnlyExit;
            Console.Error.WriteLine("[error] " + error);
            return 1;
        }
        var (kinds, grid, gridWins, bestPlay, winPlan) = (found.Kinds, found.Grid, found.GridWins, found.Best, found.WinPlan);
        int n = kinds.Count;
        double windowWidth = found.WindowWidth, windowLength = found.WindowLength;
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

        var player = MeasurePlayer(kinds, winFile, threeStars ? starsFile : null);
        var figures = new LevelFigures(_scene, n, kinds, gridWins, grid.Count, windowWidth, windowLength,
            bestPlay.outcome.Points, lowestWin, threeStars, _runner.Plays, player,
            _seen.Values.Where(r => !r.Wins && r.Error == null).Select(r => (int?)r.Points).Max());
        FiguresTable.Update(solutionsDir, figures, FiguresTable.ReadActs(_contentRoot));
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  wrote {Path.GetFileName(winFile)}{(threeStars ? " and " + Path.GetFileName(starsFile) : " (no three-star play found)")}; winning points {lowestWin}..{bestPlay.outcome.Points}; {_runner.Plays} plays in {clock.Elapsed.TotalSeconds:0} s"));
        return 0;
    }

    public const string ThreeStarsSuffix = " three stars.json";

    private PlayerFigures MeasurePlayer(IReadOnlyList<string> kinds, string winFile, string? starsFile)
    {
        var player = PlayerFigures.Measure(_scene, kinds.Count, File.ReadAllText(winFile), starsFile != null ? File.ReadAllText(starsFile) : null, RunPlays, _runner, kinds: kinds);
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
                var player = solver.MeasurePlayer(row.Kinds, winFile, File.Exists(starsFile) ? starsFile : null);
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

    // Plays a prove expects after the grid, after the window, and in measuring a hand: a guess that keeps the bar moving forward.
    private int MeasurePlays => _measureTries.Hand + 2 * _measureTries.Aim + _measureTries.Naive;
    private int AheadOfWindow => (_quick ? 60 : 300) + MeasurePlays + 4;
    private int AheadOfGrid => 100 + AheadOfWindow;

    private (int Hand, int Aim, int Naive) _measureTries = (PlayerFigures.DefaultHandTries, PlayerFigures.DefaultAimTries, PlayerFigures.DefaultNaiveTries);

    /// <summary>A new stage of the search, with the plays it and the stages after it are expected to take.</summary>
    private void Stage(string name, int ahead)
    {
        LookForChange();
        _cancel.ThrowIfCancellationRequested();
        lock (_seen)
        {
            _stage = name;
            _ahead = ahead;
            _planned = Math.Max(_planned, _done + ahead);
        }
        Report();
    }

    private void Planning(int batch)
    {
        lock (_seen)
        {
            _ahead = Math.Max(0, _ahead - batch);
            _planned = Math.Max(_planned, _done + batch + _ahead);
        }
        Report();
    }

    private void Played(PlayOutcome o)
    {
        bool look;
        lock (_seen)
        {
            _done++;
            if (o.Wins) _bestPoints = Math.Max(_bestPoints, o.Points);
            _planned = Math.Max(_planned, _done);
            look = _done % StaleEvery == 0;
        }
        if (look) LookForChange();
        Report();
    }

    private void Report()
    {
        if (_progress == null) return;
        Gorvale.Workshop.LevelProofProgress p;
        lock (_seen) p = new(_done, _planned, _bestPoints, _stage);
        _progress(p);
    }

    private ParallelOptions Parallelism => new() { MaxDegreeOfParallelism = _jobs, CancellationToken = _cancel };

    private List<PlayOutcome> RunPlays(IReadOnlyList<Func<PlayOutcome>> plays)
    {
        var results = new PlayOutcome[plays.Count];
        Planning(plays.Count);
        Parallel.For(0, plays.Count, Parallelism, i => Played(results[i] = plays[i]()));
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
        // A level that only a catch wins: other first pulls of the nut-job, each with a coarse set of catches.
        if (catches && !best.outcome.Wins)
            for (int i = 0; i < best.plan.Shots.Count; i++)
            {
                var shot = best.plan.Shots[i];
                if (shot.Poop is not { } p || kinds[p] != "nutJob") continue;
                var plans = new List<PlayPlan>();
                foreach (var fl in new[] { 3.0, 5.0, 7.0 })
                    foreach (var fa in Range(-45, 45, 15))
                        foreach (var d in CatchDelays)
                            foreach (var l in new[] { 3.0, 6.0 })
                                foreach (var a in Range(-30, 75, 15))
                                    plans.Add(With(best.plan, i, shot with { Pull = new Pull(fa, fl), CatchDelay = d, Catch = new Pull(a, l) }));
                best = Pick(best, plans);
                if (best.outcome.Wins) break;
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

    /// <summary>
    /// A winning catch play moved to the middle of what still wins: for each caught fling its catch's timing, then
    /// the catch's angle, then the first pull's angle. Returns the play and the narrowest angle span of the two.
    /// </summary>
    private (PlayPlan plan, double width) Centre(PlayPlan plan)
    {
        double narrowest = double.MaxValue;
        for (int i = 0; i < plan.Shots.Count; i++)
        {
            if (plan.Shots[i].Catch == null) continue;
            int at = i;
            (plan, _) = Middle(plan, 0.05, 16, 0.1, (s, d) => s with { CatchDelay = Math.Round(s.CatchDelay!.Value + d, 2) }, at);
            (plan, double wc) = Middle(plan, WindowStep, 16, 0, (s, d) => s with { Catch = new Pull(Math.Round(s.Catch!.Value.Angle + d, 1), s.Catch.Value.Length) }, at);
            (plan, double wf) = Middle(plan, WindowStep, 16, 0, (s, d) => s with { Pull = new Pull(Math.Clamp(Math.Round(s.Pull.Angle + d, 1), -90, 90), s.Pull.Length) }, at);
            narrowest = Math.Min(narrowest, Math.Min(wc, wf));
        }
        return (plan, narrowest == double.MaxValue ? 0 : narrowest);
    }

    /// <summary>
    /// Tries the fling <paramref name="i"/> moved by every step within <paramref name="steps"/> steps either way and
    /// returns the play at the middle of the unbroken run of wins around the play as it was, and the run's width.
    /// </summary>
    private (PlayPlan plan, double width) Middle(PlayPlan plan, double step, int steps, double floor, Func<Shot, double, Shot> move, int i)
    {
        var offsets = Enumerable.Range(-steps, 2 * steps + 1).Select(k => k * step).ToList();
        var plans = offsets.Select(d => With(plan, i, move(plan.Shots[i], d))).ToList();
        if (floor > 0)
            for (int k = 0; k < plans.Count; k++)
                if ((plans[k].Shots[i].CatchDelay ?? 0) < floor) plans[k] = plan;
        var outs = RunAll(plans);
        int mid = steps, lo = mid, hi = mid;
        if (!outs[mid].Wins) return (plan, 0);
        while (lo > 0 && outs[lo - 1].Wins && plans[lo - 1] != plan) lo--;
        while (hi < plans.Count - 1 && outs[hi + 1].Wins && plans[hi + 1] != plan) hi++;
        return (plans[(lo + hi) / 2], (hi - lo) * step);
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
        Planning(todo.Count);
        Parallel.ForEach(todo, Parallelism, i => Played(results[i] = _runner.Run(plans[i])));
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
