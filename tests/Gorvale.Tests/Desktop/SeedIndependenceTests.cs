/*
 * Plays each stored script at six seeds through ServedPlays and compares the outcomes as strings,
 * one per seed. Scripts whose strings differ are collected, so one failure lists them together
 * with the outcome at each seed.
 */
namespace Gorvale.Tests.Desktop;

/// <summary>The run's seed changes only looks: every stored play ends the same (result, points, stars) whatever seed the run is given.</summary>
public sealed class SeedIndependenceTests
{
    private static readonly int[] Seeds = { 0, 1, 2, 3, 4, 5 };
    /// <summary>
    /// Report fields that make up an outcome; anything else in the report may differ between seeds.
    /// </summary>
    private static readonly string[] Outcome = { "levelState", "victory", "points", "stars", "poopsInBucket", "fliesKilled", "verminKilled" };

    [Fact]
    public void Every_stored_play_ends_the_same_at_every_seed()
    {
        var scripts = StoredPlayRuns.Scripts();
        Assert.NotEmpty(scripts);
        // Scripts are the outer loop and seeds the inner, which the index below relies on: script
        // 2 at seed position 3 is report 2 * 6 + 3 = 15.
        var reports = ServedPlays.Play((from script in scripts from seed in Seeds select (script, seed)).ToList());
        var faults = new List<string>();
        for (int s = 0; s < scripts.Count; s++)
        {
            var outcomes = Seeds.Select((_, k) => reports[s * Seeds.Length + k] is { } r
                ? string.Join(" ", Outcome.Select(key => key + "=" + r[key]?.ToJsonString()))
                : "no report").ToList();
            if (outcomes.Distinct().Count() > 1)
                faults.Add(Path.GetFileNameWithoutExtension(scripts[s]) + ":\n" + string.Join("\n", outcomes.Select((o, k) => "  seed " + Seeds[k] + ": " + o)));
        }
        Assert.True(faults.Count == 0, faults.Count + " of " + scripts.Count + " stored plays end differently by seed:\n" + string.Join("\n", faults));
    }
}
