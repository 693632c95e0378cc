using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gorvale.Tests.Workshop;

/// <summary>Level files for the workshop tests, made of the shipped pieces on the level rig.</summary>
public static class WorkshopFiles
{
    /// <summary>Plays a level file with Level 1's stored pulls through the real executable and returns its report.</summary>
    public static JsonDocument PlayLevel1Pulls(string level, string dir)
    {
        string report = Path.Combine(dir, "report.json");
        var (exit, _, err) = Gorvale.Tests.Desktop.GameProcess.Run(null, "--headless", "--level", level, "--script", Gorvale.Tests.Desktop.GameProcess.StoredPlay("Level 1"),
            "--until-level-end", "--seconds", "60", "--data-dir", Path.Combine(dir, "data"), "--report", report);
        Assert.True(exit == 0, err);
        return JsonDocument.Parse(File.ReadAllText(report));
    }

    /// <summary>Level 1's bucket and marks without its lesson, and a shelf out of the way: Level 1's stored play wins it with three stars.</summary>
    public const string BucketDrop = """
        {
          "rig": "rigs/level",
          "objects": [
            { "override": "PoopManager", "set": { "PoopManager": { "startingPoops": ["poops/mrBrown", "poops/mrBrown"] } } },
            { "override": "LevelManager", "set": { "LevelManager": { "pointsRequiredForOneStar": 190, "pointsRequiredForTwoStars": 240, "pointsRequiredForThreeStars": 300 } } },
            { "template": "world/bucket", "position": [8.5, 0.5], "set": { "Bucket": { "width": 3.8 } } },
            { "template": "world/plank", "name": "High Shelf", "position": [13.0, 7.5], "set": { "Plank": { "length": 2.0 } } }
          ]
        }
        """;

    /// <summary><see cref="BucketDrop"/> with <paramref name="change"/> made to its objects list.</summary>
    public static string Changed(Action<JsonArray> change)
    {
        var root = JsonNode.Parse(BucketDrop)!;
        change(root["objects"]!.AsArray());
        return root.ToJsonString();
    }

    public static string Folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gorvale-workshop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
