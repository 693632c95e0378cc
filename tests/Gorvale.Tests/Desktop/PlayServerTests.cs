using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Desktop;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// The solver's workers play run after run in one process; what they find is only worth keeping if every
/// run ends exactly as the same run in a fresh process (which is how a stored play is replayed).
/// </summary>
public class PlayServerTests
{
    private static readonly string[] Compared = { "victory", "points", "stars", "poopsInBucket", "frames", "planksHit", "verminKilled", "fliesKilled", "achievements" };

    [Fact]
    public void Runs_in_one_worker_end_exactly_as_they_do_in_fresh_processes_whatever_ran_before()
    {
        var dir = GameProcess.TempDir();
        var env = new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = GameHarness.ContentFolder };
        // A plain lob, a nut-job's catch and a creature level, then the first again after the others.
        var levels = new[] { "Level 1", "Level 19", "Level 28", "Level 1" };
        string[] Args(int i) => new[]
        {
            "--script", Path.Combine(GameHarness.ContentFolder, "solutions", levels[i] + ".json"),
            "--headless", "--scene", levels[i], "--until-level-end", "--seconds", "75",
            "--report", Path.Combine(dir, "served" + i + ".json"), "--data-dir", Path.Combine(dir, "served-data" + i),
        };
        var lines = Enumerable.Range(0, levels.Length).Select(i => JsonSerializer.Serialize(Args(i))).ToList();
        // A line that is not one headless run is refused and the worker goes on.
        lines.Insert(2, JsonSerializer.Serialize(new[] { "--scene", "Level 1" }));
        var (exit, output, err) = GameProcess.RunWithInput(string.Join("\n", lines) + "\n", env, "--solve-serve");
        Assert.True(exit == 0, err);
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith(PlayServer.DoneMarker)).ToList();
        Assert.Equal(new[] { "0", "0", "2", "0", "0" }, answers.Select(a => a[PlayServer.DoneMarker.Length..]));

        for (int i = 0; i < levels.Length; i++)
        {
            var fresh = Args(i);
            fresh[Array.IndexOf(fresh, "--report") + 1] = Path.Combine(dir, "fresh" + i + ".json");
            fresh[Array.IndexOf(fresh, "--data-dir") + 1] = Path.Combine(dir, "fresh-data" + i);
            var (freshExit, _, freshErr) = GameProcess.Run(env, fresh);
            Assert.True(freshExit == 0, freshErr);
            var served = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "served" + i + ".json")))!;
            var alone = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "fresh" + i + ".json")))!;
            Assert.True(served["victory"]!.GetValue<bool>(), levels[i] + " was not won");
            foreach (var key in Compared)
                Assert.True(JsonNode.DeepEquals(served[key], alone[key]), $"{levels[i]} (run {i}): {key} {served[key]?.ToJsonString()} served, {alone[key]?.ToJsonString()} alone");
        }
        Directory.Delete(dir, recursive: true);
    }
}
