using System.Text.Json.Nodes;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.EndGame;

/// <summary>The closing level played headless by the real executable.</summary>
public sealed class EndRunTests
{
    // The closing level's stored winning play lives with the levels' solutions, where its figures are measured.
    private static string Solution(string name) => Path.Combine(StoredPlayRuns.SolutionsFolder, name);

    [Theory]
    [InlineData("End.json", true, 45)]
    [InlineData(null, false, 12)]   // nobody touches it: the scroll never sets off and nothing loses the level
    public void The_stored_winning_script_wins_and_with_no_input_the_level_waits(string? script, bool wins, int seconds)
    {
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "report.json");
        var args = new List<string> { "--headless", "--scene", "End", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", data, "--report", report };
        if (script != null) args.AddRange(new[] { "--script", Solution(script) });
        var (exit, _, err) = GameProcess.Run(null, args.ToArray());
        Assert.True(exit == 0, err);

        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Empty(r["errors"]!.AsArray());
        Assert.Empty(r["warnings"]!.AsArray());
        Assert.Equal(wins ? true : null, (bool?)r["victory"]);
        var scenes = r["loadedScenes"]!.AsArray().Select(n => (string)n!).ToList();
        if (!wins)
        {
            Assert.Equal("started", (string?)r["levelState"]);
            Assert.True((double)r["simulatedSeconds"]! >= 10, "the run stopped after " + r["simulatedSeconds"] + " s");
            Assert.Contains("End", scenes);
            return;
        }
        Assert.Equal((499999, 3), ((int)r["points"]!, (int)r["stars"]!));
        Assert.Contains("Credits", scenes);
        // The win is in the save, on the closing level's own entry and no other.
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "Slot1.json")))!["levels"]!.AsArray();
        var end = levels.Single(l => (string?)l!["levelSceneName"] == "End")!;
        Assert.Equal((499999, 3), ((int)end["highscore"]!, (int)end["stars"]!));
        Assert.All(levels.Where(l => l != end), l => Assert.Equal(0, (int)l!["highscore"]!));
    }
}
