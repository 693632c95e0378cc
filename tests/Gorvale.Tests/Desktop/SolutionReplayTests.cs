using System.Text.Json;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Every stored solution is played again headless from a fresh game: a change to physics, rules or a level
/// that breaks a level's winning play (or its three stars) fails here.
/// </summary>
public class SolutionReplayTests
{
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
        StoredPlayRuns.PlayAll(scripts.Select(s => (s, Seed)));
        var failures = new List<string>();
        foreach (var script in scripts)
        {
            string name = Path.GetFileNameWithoutExtension(script);
            var run = StoredPlayRuns.Play(script, Seed);
            if (run.Report is not { } r) { failures.Add(name + ": " + run.Failure); continue; }
            bool victory = r.GetProperty("victory").ValueKind == JsonValueKind.True;
            int stars = r.GetProperty("stars").ValueKind == JsonValueKind.Number ? r.GetProperty("stars").GetInt32() : 0;
            if (!victory) failures.Add(name + ": no longer wins (" + r.GetProperty("levelState") + ", " + r.GetProperty("points") + " points)");
            else if (IsThreeStars(script) && stars != 3) failures.Add(name + ": wins with " + stars + " star(s), not three (" + r.GetProperty("points") + " points)");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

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
            Assert.Contains("\"" + level + "\"", figures);
            Assert.Contains("| " + level + " |", table);
        }
    }

    // A first level most pulls win; a window a mouse hand can hit; a level at most this much harder than the one before.
    private const double FirstLevelShare = 0.20;
    private const double NarrowestWindow = 1.5;
    private const double SteepestStep = 0.4;

    [Fact]
    public void The_figures_show_a_fair_curve_that_falls_from_act_to_act_without_walls()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SolutionsFolder, "figures.json")));
        var figures = doc.RootElement.EnumerateArray().ToDictionary(
            f => f.GetProperty("level").GetString()!,
            f => (Share: f.GetProperty("gridWins").GetDouble() / f.GetProperty("gridPlays").GetDouble(), Window: f.GetProperty("widestWindow").GetDouble()));
        var levels = Catalogue().Where(l => figures.ContainsKey(l.Level)).ToList();
        var faults = new List<string>();
        if (figures[levels[0].Level].Share < FirstLevelShare) faults.Add($"{levels[0].Level} wins from {figures[levels[0].Level].Share:P1} of the grid, under {FirstLevelShare:P0}");
        for (int i = 0; i < levels.Count; i++)
        {
            var (share, window) = figures[levels[i].Level];
            if (window < NarrowestWindow) faults.Add($"{levels[i].Level}: widest window {window}°, under {NarrowestWindow}°");
            if (i > 0 && share < SteepestStep * figures[levels[i - 1].Level].Share)
                faults.Add($"{levels[i].Level}: {share:P1} after {figures[levels[i - 1].Level].Share:P1} is a wall");
        }
        var acts = levels.GroupBy(l => l.Act).Select(g => (Act: g.Key, Share: g.Average(l => figures[l.Level].Share))).ToList();
        for (int i = 1; i < acts.Count; i++)
            if (acts[i].Share >= acts[i - 1].Share) faults.Add($"{acts[i].Act} averages {acts[i].Share:P1}, not under {acts[i - 1].Act}'s {acts[i - 1].Share:P1}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
