/*
 * Replays the stored plays whose scene mentions a nut-job, then checks in each report that the
 * level ended and how long its poops had lain still by then. Faults are gathered over the whole
 * loop and asserted once, so a failure names every play at fault.
 */
using System.Text.Json;

namespace Gorvale.Tests.Desktop;

/// <summary>A level ends soon after its poops stop: no play waits on a poop crawling along the floor.</summary>
public sealed class LevelEndTests
{
    private const float MostSecondsStill = 5f;

    private static bool FlingsANutJob(string scene)
    {
        var file = Path.Combine(Core.GameHarness.ContentFolder, "scenes", scene + ".json");
        // Searches the raw text, so a mention anywhere in the scene file counts; case matters.
        return File.ReadAllText(file).Contains("poops/nutJob", StringComparison.Ordinal);
    }

    [Fact]
    public void Every_nut_job_levels_stored_play_ends_within_five_seconds_of_its_last_poop_stopping()
    {
        var scripts = StoredPlayRuns.Scripts().Where(s => FlingsANutJob(StoredPlayRuns.SceneOf(s))).ToList();
        // Without this floor, a filter that matched nothing would let the loop pass with no play
        // checked.
        Assert.True(scripts.Count >= 10, "only " + scripts.Count + " stored plays fling a nut-job");
        var reports = ServedPlays.Play(scripts.Select(s => (s, 0)).ToList());
        var faults = new List<string>();
        for (int i = 0; i < scripts.Count; i++)
        {
            // Reports are paired with scripts by index, so both lists must keep the same order.
            var r = reports[i];
            string name = Path.GetFileNameWithoutExtension(scripts[i]);
            if (r == null) { faults.Add(name + ": no report"); continue; }
            var still = r["stillBeforeEnd"];
            if (r["levelState"]?.GetValue<string>() != "ended" || still == null)
                faults.Add(name + ": did not end (" + r["levelState"]?.ToJsonString() + " after " + r["simulatedSeconds"]?.ToJsonString() + " s)");
            else if (still.GetValue<float>() > MostSecondsStill)
                faults.Add(name + ": ended " + still.GetValue<float>() + " s after its poops stopped");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
