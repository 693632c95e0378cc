using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Desktop;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

/// <summary>
/// Stored plays run by a few play-server workers rather than a process each, for the tests that play every stored
/// play several times (at several seeds, say): far quicker than fresh processes, and ending the same.
/// </summary>
public static class ServedPlays
{
    /// <summary>Plays each (script, seed) headless to the level's end and gives each run's report, null where none was written.</summary>
    public static List<JsonObject?> Play(IReadOnlyList<(string Script, int Seed)> runs)
    {
        var dir = GameProcess.TempDir();
        string Report(int i) => Path.Combine(dir, "report" + i + ".json");
        string Line(int i) => JsonSerializer.Serialize(new[]
        {
            "--headless", "--scene", StoredPlayRuns.SceneOf(runs[i].Script), "--script", runs[i].Script, "--until-level-end", "--seconds", "90",
            "--seed", runs[i].Seed.ToString(CultureInfo.InvariantCulture), "--report", Report(i), "--data-dir", Path.Combine(dir, "data" + i),
        });
        // Each worker takes every n-th run, well inside the plays one worker serves.
        int workers = Math.Clamp(Math.Min(Environment.ProcessorCount - 1, runs.Count), 1, 12);
        Assert.True((runs.Count + workers - 1) / workers < PlayRunner.PlaysPerWorker);
        var env = new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = GameHarness.ContentFolder };
        var errors = new ConcurrentBag<string>();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            var lines = Enumerable.Range(0, runs.Count).Where(i => i % workers == w).Select(Line);
            var (exit, _, err) = GameProcess.RunWithInput(string.Join("\n", lines) + "\n", env, TimeSpan.FromMinutes(10), "--solve-serve");
            if (exit != 0) errors.Add("worker " + w + " exited " + exit + ": " + err.Trim());
        });
        Assert.True(errors.IsEmpty, string.Join("\n", errors));
        var reports = Enumerable.Range(0, runs.Count)
            .Select(i => File.Exists(Report(i)) ? JsonNode.Parse(File.ReadAllText(Report(i)))!.AsObject() : null).ToList();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return reports;
    }
}
