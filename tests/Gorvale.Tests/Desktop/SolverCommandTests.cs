/*
 * Runs the game's --solve command as a separate process and checks how it fails: exit code 1, a
 * message that says why, and no solution left behind. One test names scenes that cannot be solved;
 * the other makes a real level unwinnable in a private copy of the content and points the process
 * at it through GORVALE_CONTENT_DIR. Both give the process its own solutions and data folders, so
 * the shipped ones are not touched.
 */
using System.Text.Json.Nodes;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Desktop;

public class SolverCommandTests
{
    [Theory]
    [InlineData("Level 99", "Unknown scene")]
    [InlineData("MenuScene", "not a level")]
    public void Solving_what_is_not_a_level_is_one_clear_error(string scene, string says)
    {
        var dir = GameProcess.TempDir();
        var (exit, _, err) = GameProcess.Run(null, "--solve", scene, "--solutions", Path.Combine(dir, "solutions"), "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        // Only lines marked as errors count, so other output on the error stream does not upset
        // the check for a single one.
        var errors = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("[error]")).ToList();
        Assert.Single(errors);
        Assert.Contains(says, errors[0]);
        Assert.False(Directory.Exists(Path.Combine(dir, "solutions")));
    }

    [Fact]
    public void A_level_that_cannot_be_won_says_so_and_writes_nothing()
    {
        // Level 1 with a roof under the flinger across the whole room: no pull reaches the bucket.
        var dir = GameProcess.TempDir();
        var content = Path.Combine(dir, "content");
        // The level is edited on disk below, so it has to be a copy; the stored solutions are not
        // needed for the search.
        CopyFolder(GameHarness.ContentFolder, content, skip: "solutions");
        var path = Path.Combine(content, "scenes", "Level 1.json");
        var level = JsonNode.Parse(File.ReadAllText(path))!;
        // One poop, so the search is short.
        foreach (var o in level["objects"]!.AsArray())
            if ((string?)o!["name"] == "PoopManager") o["set"]!["PoopManager"]!["startingPoops"] = new JsonArray("poops/mrBrown");
        level["objects"]!.AsArray().Add(JsonNode.Parse("""
            { "name": "Roof", "position": [8, 4.6], "components": [ { "type": "BoxCollider", "size": [17, 0.4] } ] }
            """));
        File.WriteAllText(path, level.ToJsonString());
        var solutions = Path.Combine(dir, "solutions");
        var (exit, _, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
            "--solve", "Level 1", "--solutions", solutions, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(1, exit);
        Assert.Contains("No winning play", err);
        // An empty folder is accepted here; only an entry inside it would mean that something was
        // written.
        Assert.False(Directory.Exists(solutions) && Directory.EnumerateFileSystemEntries(solutions).Any());
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Copies the tree recursively. The skipped name is passed down, so a folder of that name is
    /// left out at any depth.
    /// </summary>
    private static void CopyFolder(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(d) != skip) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)), skip);
    }
}
