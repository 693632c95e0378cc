/*
 * Runs the game as a separate process with a scripted pointer, misses the bucket, retries, and
 * reads the outcome from the JSON report. The script, the save data and the report share one
 * temporary folder, which keeps the run apart from other saves. The fixed seed and the timed
 * script aim to make each run play out alike.
 */
using System.Text.Json;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Core;

/// <summary>The real executable, headless: a level reloaded over itself keeps its interface.</summary>
public sealed class RetryRunTests
{
    [Fact]
    public void Retrying_a_missed_level_brings_its_interface_back()
    {
        var dir = GameProcess.TempDir();
        var script = Path.Combine(dir, "miss-retry.json");
        // Overshoot the bucket, then press the failed panel's Retry button.
        File.WriteAllText(script, """
            [
              { "t": 5.0, "type": "press", "world": [12, 3] },
              { "t": 5.1, "type": "move", "world": [9, 2] },
              { "t": 5.2, "type": "move", "world": [5, 0] },
              { "t": 5.3, "type": "release", "world": [5, 0] },
              { "t": 16, "type": "press", "screen": [752, 462] },
              { "t": 16.05, "type": "release", "screen": [752, 462] }
            ]
            """);
        var report = Path.Combine(dir, "report.json");
        // Retry is released at 16.05 s, so a run of 24 s leaves nearly 8 s for the reload and the
        // start sequence to reach "started".
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--scene", "Level 1", "--script", script,
            "--seconds", "24", "--seed", "3", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("started", root.GetProperty("levelState").GetString());
        Assert.Contains("LevelUI", root.GetProperty("loadedScenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(0, root.GetProperty("warnings").GetArrayLength());
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
    }
}
