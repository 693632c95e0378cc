/*
 * Holds the stored plays and their measured figures to the game's rules. One test replays the
 * scripts through StoredPlayRuns and checks wins and stars; the others read figures.json, the
 * level catalogue and the scene files without playing anything. Catalogue gives the order of the
 * levels, Figures the measurements per level and Marks the star limits, and the curve test joins
 * all three. Faults are gathered in lists and asserted at the end, so one run shows them together.
 */
using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Every stored solution is played again headless from a fresh game: a change to physics, rules or a level
/// that breaks a level's winning play (or its three stars) fails here.
/// </summary>
public class SolutionReplayTests
{
    /// <summary>
    /// The leading space is part of the suffix: it separates the level's name from the mark in the
    /// file name.
    /// </summary>
    private const string ThreeStars = " three stars";

    private static string SolutionsFolder => StoredPlayRuns.SolutionsFolder;

    /// <summary>The seed the solver searched the stored plays at (the game's default), shared with the outcome pins.</summary>
    public const int Seed = 0;

    private static bool IsThreeStars(string script) => Path.GetFileNameWithoutExtension(script).EndsWith(ThreeStars, StringComparison.Ordinal);

    [Fact]
    public void Every_stored_solution_still_wins_and_keeps_its_stars()
    {
        var scripts = StoredPlayRuns.Scripts();
        Assert.NotEmpty(scripts);
        // Runs the plays in parallel first; the Play calls in the loop below then take the
        // finished runs from the shared cache.
        StoredPlayRuns.PlayAll(scripts.Select(s => (s, Seed)));
        var failures = new List<string>();
        foreach (var script in scripts)
        {
            string name = Path.GetFileNameWithoutExtension(script);
            var run = StoredPlayRuns.Play(script, Seed);
            // A run without a report is noted with its exit code and error text, and the loop goes
            // on to the next script.
            if (run.Report is not { } r) { failures.Add(name + ": " + run.Failure); continue; }
            bool victory = r.GetProperty("victory").ValueKind == JsonValueKind.True;
            // Stars that are not a number in the report count as none, so a three-star play then
            // fails by its count and not by an exception.
            int stars = r.GetProperty("stars").ValueKind == JsonValueKind.Number ? r.GetProperty("stars").GetInt32() : 0;
            if (!victory) failures.Add(name + ": no longer wins (" + r.GetProperty("levelState") + ", " + r.GetProperty("points") + " points)");
            else if (IsThreeStars(script) && stars != 3) failures.Add(name + ": wins with " + stars + " star(s), not three (" + r.GetProperty("points") + " points)");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Reads level names and acts in the order of the game state's template. The curve test depends
    /// on that order, as it compares each level with the one before it.
    /// </summary>
    private static List<(string Level, string Act)> Catalogue()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json")));
        return doc.RootElement.GetProperty("components")[0].GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("levelSceneName").GetString()!, l.GetProperty("act").GetString()!)).ToList();
    }

    [Fact]
    public void Every_level_of_the_catalogue_has_a_stored_winning_play_and_figures()
    {
        var levels = Catalogue().Select(l => l.Level).ToList();
        var figures = File.ReadAllText(Path.Combine(SolutionsFolder, "figures.json"));
        var table = File.ReadAllText(Path.Combine(SolutionsFolder, "README.md"));
        foreach (var level in levels.Where(l => l.StartsWith("Level ", StringComparison.Ordinal)))
        {
            Assert.True(File.Exists(Path.Combine(SolutionsFolder, level + ".json")), level + " has no stored winning play");
            // The quotes, like the bars in the table check below, keep "Level 1" from being found
            // inside "Level 10".
            Assert.Contains("\"" + level + "\"", figures);
            Assert.Contains("| " + level + " |", table);
        }
    }

    // A first level a naive hand wins often; a window a mouse hand can hit; a level at most this much harder
    // than the one before; each act clearly harder than the last; stored plays a real hand can repeat.
    private const double FirstLevelNaive = 0.25;
    /// <summary>
    /// In degrees, and also the least width asked of the catch levels.
    /// </summary>
    private const double NarrowestWindow = 1.5;
    /// <summary>
    /// A share of the previous level's naive wins: after a level won in 50% of tries, the next must
    /// reach at least 20%.
    /// </summary>
    private const double SteepestStep = 0.4;
    /// <summary>
    /// A share of the previous act's average: after an act averaging 40%, the next may average at
    /// most 36%.
    /// </summary>
    private const double ActStep = 0.9;
    /// <summary>
    /// Share of tries that must still win when the stored play's aim is off by up to a degree; the
    /// three-star share below is held to a lower limit.
    /// </summary>
    private const double WinningPlaySurvives = 0.9;
    private const double ThreeStarPlaySurvives = 0.5;

    /// <summary>
    /// One level's figures. StarsAim is null where no such number was measured, and HighestMiss is
    /// null where neither measurement recorded a miss.
    /// </summary>
    private sealed record Row(string Level, double Window, double Naive, double Aim, double? StarsAim, bool ThreeStars, int LowestWin, int? HighestMiss);

    private static Dictionary<string, Row> Figures()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SolutionsFolder, "figures.json")));
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (var f in doc.RootElement.EnumerateArray())
        {
            string level = f.GetProperty("level").GetString()!;
            if (!level.StartsWith("Level ", StringComparison.Ordinal)) continue;
            // Figures without a player object cannot be judged, so the test stops here and names
            // the command that measures them.
            Assert.True(f.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object, level + " has no hand or naive figures: run --measure \"" + level + "\"");
            int? Int(JsonElement e, string k) => e.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
            double? Num(JsonElement e, string k) => e.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
            // Takes the lower win of the two measurements. A missing player figure becomes
            // int.MaxValue and so never decides the minimum.
            int lowest = Math.Min(f.GetProperty("lowestWinningPoints").GetInt32(), Int(p, "lowestWin") ?? int.MaxValue);
            // Max over nullable values skips nulls and gives null only when both are missing.
            int? miss = new[] { Int(f, "highestMissPoints"), Int(p, "highestMiss") }.Max();
            rows[level] = new Row(level, f.GetProperty("widestWindow").GetDouble(), Num(p, "naive")!.Value, Num(p, "aim")!.Value,
                Num(p, "starsAim"), f.GetProperty("threeStars").GetBoolean(), lowest, miss);
        }
        return rows;
    }

    /// <summary>
    /// Returns the points needed for one and for three stars, from the first object in the scene
    /// that sets a LevelManager. A scene without one throws, as there would be no marks to compare
    /// with.
    /// </summary>
    private static (int One, int Three) Marks(string level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", level + ".json")));
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            if (o.TryGetProperty("set", out var set) && set.TryGetProperty("LevelManager", out var lm))
                return (lm.GetProperty("pointsRequiredForOneStar").GetInt32(), lm.GetProperty("pointsRequiredForThreeStars").GetInt32());
        throw new InvalidDataException(level + " sets no star marks");
    }

    // Levels laid out so that the nut-job's catch is the only way in: a single fling cannot win them.
    private static readonly string[] CatchOnly = { "Level 19", "Level 20", "Level 22" };

    [Fact]
    public void The_catch_levels_are_won_by_no_single_pull_but_by_their_stored_catch()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SolutionsFolder, "figures.json")));
        var rows = doc.RootElement.EnumerateArray().ToDictionary(f => f.GetProperty("level").GetString()!, f => f.Clone());
        var faults = new List<string>();
        foreach (var level in CatchOnly)
        {
            var f = rows[level];
            // Any winning single pull in the measured grid breaks the rule, since these levels are
            // meant to need the catch.
            if (f.GetProperty("gridWins").GetInt32() != 0) faults.Add(level + ": " + f.GetProperty("gridWins") + " single pulls of the grid win it");
            if (!f.GetProperty("kinds").EnumerateArray().Any(k => k.GetString() == "nutJob")) faults.Add(level + ": has no nut-job to catch");
            // The stored play wins (the replay test plays it) although no single pull does: it is a catch.
            if (f.GetProperty("widestWindow").GetDouble() < NarrowestWindow) faults.Add(level + ": its catch wins over " + f.GetProperty("widestWindow") + "° only");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Faults of the curve being mended level by level; a fault leaves this list when it is mended, and a new
    /// one fails the test. Keys name the level (or act) and the rule.
    /// </summary>
    private static readonly HashSet<string> KnownFaults = new(StringComparer.Ordinal)
    {
    };

    [Fact]
    public void The_figures_show_a_curve_a_real_hand_feels_without_walls()
    {
        // Asserts on its own that each level row has player figures, so missing measurements fail
        // before the curve is judged.
        var figures = Figures();
        // The closing race has a row of its own but no grid, marks or stars to hold to a level's curve.
        var levels = Catalogue().Where(l => figures.ContainsKey(l.Level) && l.Level.StartsWith("Level ", StringComparison.Ordinal)).ToList();
        var faults = new List<(string Key, string Text)>();
        // The key is stable and matched against KnownFaults; the text carries the measured numbers
        // and may change from run to run.
        void Fault(string key, string text) => faults.Add((key, text));
        var first = figures[levels[0].Level];
        if (first.Naive < FirstLevelNaive) Fault(first.Level + ": first level's naive share", $"{first.Level}: a naive player wins {first.Naive:P1}, under {FirstLevelNaive:P0}");
        for (int i = 0; i < levels.Count; i++)
        {
            var f = figures[levels[i].Level];
            if (f.Window < NarrowestWindow) Fault(f.Level + ": window", $"{f.Level}: widest window {f.Window}°, under {NarrowestWindow}°");
            // The first level has no predecessor and is held to FirstLevelNaive instead.
            if (i > 0 && f.Naive < SteepestStep * figures[levels[i - 1].Level].Naive)
                Fault(f.Level + ": wall", $"{f.Level}: a naive player wins {f.Naive:P1} after {figures[levels[i - 1].Level].Naive:P1}, a wall");
            if (f.Aim < WinningPlaySurvives) Fault(f.Level + ": winning play at ±1°", $"{f.Level}: the stored winning play survives ±1° in {f.Aim:P0} of tries, under {WinningPlaySurvives:P0}");
            // A level without a three-star play gets this one fault; how well such a play survives
            // is judged only where one is stored.
            if (!f.ThreeStars) Fault(f.Level + ": no three-star play", $"{f.Level}: no three-star play is stored");
            else if (f.StarsAim is not { } stars || stars < ThreeStarPlaySurvives)
                Fault(f.Level + ": three stars at ±1°", $"{f.Level}: the three-star play keeps three stars at ±1° in {f.StarsAim:P0} of tries, under {ThreeStarPlaySurvives:P0}");
            var (one, three) = Marks(f.Level);
            // A win exactly at the one-star mark is fine, whereas a miss exactly at the three-star
            // mark is already a fault.
            if (f.LowestWin < one) Fault(f.Level + ": a win with no star", $"{f.Level}: a win of {f.LowestWin} points earns no star (one star at {one})");
            if (f.HighestMiss is { } miss && miss >= three) Fault(f.Level + ": a miss at three stars", $"{f.Level}: a miss reaches {miss} points, the three-star mark is {three}");
        }
        // GroupBy keeps the order in which acts first appear, so neighbours in this list are
        // consecutive acts of the catalogue.
        var acts = levels.GroupBy(l => l.Act).Select(g => (Act: g.Key, Naive: g.Average(l => figures[l.Level].Naive))).ToList();
        for (int i = 1; i < acts.Count; i++)
            if (acts[i].Naive > ActStep * acts[i - 1].Naive)
                Fault(acts[i].Act + ": act step", $"{acts[i].Act}: a naive player wins {acts[i].Naive:P1} on average, not clearly under {acts[i - 1].Act}'s {acts[i - 1].Naive:P1}");
        // Works both ways: a fault not listed as known is a problem, and so is a listed key that
        // no longer occurs. The list therefore has to match the present faults exactly.
        var problems = faults.Where(f => !KnownFaults.Contains(f.Key)).Select(f => f.Text)
            .Concat(KnownFaults.Where(k => faults.All(f => f.Key != k)).Select(k => "\"" + k + "\" is mended: take it off the known faults"))
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
