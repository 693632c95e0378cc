using System.Text.Json;
using Gorvale.Tests.Desktop;

namespace Gorvale.Tests.Workshop;

/// <summary>--level plays a level file through the real executable as --scene plays a shipped level, and refuses a file that is no level with one line.</summary>
public sealed class LevelCommandTests
{
    [Fact]
    public void A_level_file_of_the_shipped_pieces_plays_and_a_scripted_pull_wins_it()
    {
        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Bucket Drop.json");
        File.WriteAllText(level, WorkshopFiles.BucketDrop);
        string report = Path.Combine(dir, "report.json");
        var (exit, _, err) = GameProcess.Run(null, "--headless", "--level", level, "--script", GameProcess.StoredPlay("Level 1"),
            "--until-level-end", "--seconds", "60", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Equal("Workshop - Bucket Drop", r.GetProperty("scene").GetString());
        Assert.True(r.GetProperty("victory").GetBoolean());
        Assert.Equal(2, r.GetProperty("poopsInBucket").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public void A_file_that_is_no_level_is_one_line_and_exit_one()
    {
        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Jump.json");
        File.WriteAllText(level, WorkshopFiles.Changed(o => o.Add(System.Text.Json.Nodes.JsonNode.Parse("{\"override\": \"UILoader\", \"set\": {\"UILoader\": {\"scene\": \"Credits\"}}}"))));
        var (exit, stdout, err) = GameProcess.Run(null, "--headless", "--level", level, "--seconds", "5", "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        var errors = (stdout + err).Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "[error] " + level + ": UILoader: UILoader: scene: names a scene, which a level file may not do" }, errors);
    }
}
