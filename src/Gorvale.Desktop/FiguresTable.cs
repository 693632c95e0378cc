/*
 * Stores the measured figures of levels in a JSON file and renders them as a Markdown page beside
 * it. The JSON is the source and the page is only output, so an edit made by hand to the page is
 * lost at the next write. Update merges one level's row into the stored list, while Rewrite sorts
 * and writes what is already there; both put the rows in level order and pass them to Table. That
 * order matters, because Table takes each act's first and last level from it. The acts come from
 * the game's content and only feed the summary at the end of the page.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Gorvale.Desktop;

/// <summary>
/// The solutions folder's figures: figures.json keeps every solved level's numbers, README.md shows them as a
/// table. Each solve replaces its own level's row.
/// </summary>
public static class FiguresTable
{
    public const string DataFile = "figures.json";
    public const string TableFile = "README.md";

    /// <summary>
    /// Reading and writing share these options because property names are matched by case: a file
    /// written in camel case would not fill the properties when read with the defaults.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    /// <summary>
    /// A missing file, malformed JSON and a JSON null all give an empty list, so callers never
    /// handle null. Other read failures, such as denied access, reach the caller.
    /// </summary>
    public static List<LevelFigures> Read(string dir)
    {
        string path = Path.Combine(dir, DataFile);
        if (!File.Exists(path)) return new List<LevelFigures>();
        try { return JsonSerializer.Deserialize<List<LevelFigures>>(File.ReadAllText(path), Json) ?? new List<LevelFigures>(); }
        catch (JsonException) { return new List<LevelFigures>(); }
    }

    /// <param name="acts">Each level's act as the catalogue gives it, for the table's summary by act.</param>
    public static void Update(string dir, LevelFigures figures, IReadOnlyDictionary<string, string> acts)
    {
        // Dropping the level's old row before appending the new one keeps a repeated solve from
        // listing it twice. Sorting by number puts Level 2 before Level 10, which plain text order
        // would not; the ordinal name settles ties. ToList finishes the work before the file is
        // replaced.
        var all = Read(dir).Where(f => f.Level != figures.Level).Append(figures).OrderBy(f => LevelNumber(f.Level)).ThenBy(f => f.Level, StringComparer.Ordinal).ToList();
        Gorvale.Engine.Platform.AtomicFile.WriteAllText(Path.Combine(dir, DataFile), JsonSerializer.Serialize(all, Json) + "\n");
        Gorvale.Engine.Platform.AtomicFile.WriteAllText(Path.Combine(dir, TableFile), Table(all, acts));
    }

    /// <summary>The --solutions-table command: the table again from figures.json, in level order.</summary>
    public static int Rewrite(string? solutionsDir)
    {
        // The content folder is needed even when a solutions folder is given, because the acts are
        // read from it.
        string contentRoot;
        try { contentRoot = HintRecorderCommand.LocateSourceContent(); }
        catch (DirectoryNotFoundException e) { Console.Error.WriteLine("[error] " + e.Message); return 1; }
        string dir = solutionsDir ?? Path.Combine(contentRoot, "solutions");
        // Read answers a missing file with an empty list, so without this test a mistyped folder
        // would get an empty table and exit code 0.
        if (!File.Exists(Path.Combine(dir, DataFile))) { Console.Error.WriteLine("[error] There is no " + Path.Combine(dir, DataFile) + "."); return 1; }
        var all = Read(dir).OrderBy(f => LevelNumber(f.Level)).ThenBy(f => f.Level, StringComparer.Ordinal).ToList();
        // The figures are written back too, so a file whose rows were merged out of order ends up
        // sorted like the table.
        Gorvale.Engine.Platform.AtomicFile.WriteAllText(Path.Combine(dir, DataFile), JsonSerializer.Serialize(all, Json) + "\n");
        Gorvale.Engine.Platform.AtomicFile.WriteAllText(Path.Combine(dir, TableFile), Table(all, ReadActs(contentRoot)));
        return 0;
    }

    /// <summary>Level scene → act, from the catalogue in the game state template; empty when it cannot be read.</summary>
    public static Dictionary<string, string> ReadActs(string contentRoot)
    {
        // Filled as the catalogue is walked, so a file that parses but has an unexpected shape
        // partway through still yields the entries found before that point. An empty result only
        // costs the table its summary by act.
        var acts = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(contentRoot, "templates", "managers", "GameState.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var component in doc.RootElement.GetProperty("components").EnumerateArray())
                if (component.TryGetProperty("levels", out var levels))
                    foreach (var level in levels.EnumerateArray())
                        if (level.TryGetProperty("levelSceneName", out var scene) && level.TryGetProperty("act", out var act))
                            acts[scene.GetString() ?? ""] = act.GetString() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException) { }
        return acts;
    }

    /// <summary>
    /// Takes a share from 0 to 1: 0.42 gives "42 %", and 0.125 with the format "0.0" gives "12.5
    /// %". Null means not measured and shows a dash, which keeps it apart from a measured zero.
    /// </summary>
    private static string Percent(double? share, string format = "0") =>
        share is { } v ? (v * 100).ToString(format, CultureInfo.InvariantCulture) + " %" : "–";

    /// <summary>
    /// The sort key of a level: the digits that end its name, so "Level 12" gives 12. A name
    /// without them, such as "End", gets the largest int and sorts last. The digits must fit an
    /// int.
    /// </summary>
    public static int LevelNumber(string scene)
    {
        var m = Regex.Match(scene, @"(\d+)$");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : int.MaxValue;
    }

    /// <summary>
    /// Expects the rows already in level order and does not sort them. It returns the page as text
    /// and touches no file.
    /// </summary>
    public static string Table(IReadOnlyList<LevelFigures> all, IReadOnlyDictionary<string, string> acts)
    {
        var sb = new StringBuilder();
        sb.Append("# Solutions\n\n");
        sb.Append("Written by `--solve \"Level N\"`. Each level has a winning play (`Level N.json`) and, where the search found one,\n");
        sb.Append("a three-star play (`Level N three stars.json`), as scripts for `--script`; a test replays every one of them.\n\n");
        sb.Append("- **Win share**: the share of a fixed grid of single pulls that wins, every poop flung the same way\n");
        // The count follows from the ranges: 37 angles times 16 drag lengths is 592 pulls. These
        // numbers are plain text, so a change to the solver's grid has to be repeated here.
        sb.Append("  (fling angles −90° to 90° in 5° steps, drag lengths 0.5 to 8 m in 0.5 m steps: 592 pulls).\n");
        sb.Append("- **Widest window**: at the drag length that wins most often on the grid, the widest span of fling angles, sampled\n");
        sb.Append("  every 0.5°, in which every pull wins.\n");
        sb.Append("- **Points**: the lowest and the highest score of the wins the search played; the star thresholds come from them.\n");
        // The hand and naive figures are taken from PlayerFigures, so this legend follows its
        // constants; the invariant culture keeps the numbers the same on every system.
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"- **Hand**: the share of tries in which the stored winning play still wins when every pull is off by up to {PlayerFigures.HandDegrees:0}° and {PlayerFigures.HandStretch * 100:0} % of its drag ({PlayerFigures.DefaultHandTries} tries); **±{PlayerFigures.HandDegrees:0}°**: the same with the direction alone off ({PlayerFigures.DefaultAimTries} tries); **3★ at ±{PlayerFigures.HandDegrees:0}°**: the three-star play keeping its three stars that way.\n"));
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"- **Naive**: the share of wins of a player who flings every poop with a pull of its own at random (direction {PlayerFigures.NaiveFrom:0}° to {PlayerFigures.NaiveTo:0}°, drag 1 to 8 m; {PlayerFigures.DefaultNaiveTries} tries). `--measure LEVEL` (or `all`) measures these from the stored plays without solving again.\n\n"));
        // Header, alignment row and the rows below must keep the same ten columns. The ±1° in the
        // header is fixed text, unlike the legend's.
        sb.Append("| Level | Poops | Win share | Widest window | Winning points | Three stars | Hand | ±1° | 3★ at ±1° | Naive |\n");
        sb.Append("|---|---|---:|---:|---:|---|---:|---:|---:|---:|\n");
        // A race has no grid search, so it shows dashes there and lists each kind once with the
        // number of flings. For other levels a share of 0.25 reads "25.0 % (148/592)". Rows
        // without player figures show dashes in the last four columns.
        foreach (var f in all)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Level} | {string.Join(", ", f.IsRace ? f.Kinds.Distinct() : f.Kinds)}{(f.IsRace ? " × " + f.Poops + " flings" : "")} | {(f.IsRace ? "– (a race)" : $"{f.WinShare * 100:0.0} % ({f.GridWins}/{f.GridPlays})")} | {(f.IsRace ? "–" : $"{f.WidestWindow:0.0}° at {f.WindowLength:0.0} m")} | {f.LowestWinningPoints}–{f.BestPoints} | {(f.IsRace ? "–" : f.ThreeStars ? "yes" : "no")} | {Percent(f.Player?.Hand)} | {Percent(f.Player?.Aim)} | {Percent(f.Player?.StarsAim)} | {Percent(f.Player?.Naive, "0.0")} |\n"));
        if (all.Any(f => f.IsRace))
            sb.Append("\nThe closing race (`End`) is no level to search: its row is its stored play (`End.json`, recorded by hand) measured with the same hand, and a naive player flinging at the stored play's moments with pulls of its own (`--measure End`).\n");
        // Races and levels missing from the catalogue stay out of the summary. GroupBy keeps the
        // order of first appearance, so with sorted rows the acts follow their lowest level.
        var byAct = all.Where(f => acts.ContainsKey(f.Level) && !f.IsRace).GroupBy(f => acts[f.Level]).ToList();
        if (byAct.Count == 0) return sb.ToString();
        sb.Append("\n## By act\n\n");
        sb.Append("The share should fall from act to act; within an act a level that introduces something may be easier.\n\n");
        sb.Append("| Act | Levels | Average win share | Lowest win share | Narrowest widest window | Average naive | Lowest hand |\n");
        sb.Append("|---|---|---:|---:|---:|---:|---:|\n");
        foreach (var act in byAct)
        {
            // Levels not yet measured are left out of the two player columns, and an act with none
            // measured shows dashes instead of averaging an empty list. The averages weigh each
            // level equally: win shares of 0.2 and 0.4 give 30.0 %, with 20.0 % as the lowest.
            var measured = act.Where(f => f.Player != null).ToList();
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {act.Key} | {act.First().Level} to {act.Last().Level} | {act.Average(f => f.WinShare) * 100:0.0} % | {act.Min(f => f.WinShare) * 100:0.0} % | {act.Min(f => f.WidestWindow):0.0}° | {(measured.Count == 0 ? "–" : Percent(measured.Average(f => f.Player!.Naive), "0.0"))} | {(measured.Count == 0 ? "–" : Percent(measured.Min(f => f.Player!.Hand)))} |\n"));
        }
        return sb.ToString();
    }
}
