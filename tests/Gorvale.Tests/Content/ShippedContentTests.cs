/*
 * Builds the scenes and templates found in the content folder in a headless world and fails on
 * content errors. The TheoryData methods list the files on disk, so a new JSON file becomes a test
 * case without a code change. The scene and template tests hand their work to Errors, which
 * gathers matching log lines while it runs; the level test instead reads the rig name from the raw
 * JSON and then inspects the loaded scene.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;

namespace Gorvale.Tests.Content;

public sealed class ShippedContentTests
{
    public static TheoryData<string> Scenes() => new(Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "*.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));

    /// <summary>
    /// A name is the path below the templates folder, without extension and with forward slashes:
    /// a/b.json gives "a/b". Ordinal order keeps the list the same under any culture.
    /// </summary>
    public static TheoryData<string> Templates()
    {
        var root = Path.Combine(GameHarness.ContentFolder, "templates");
        // Rigs are lists of objects that scenes build on; the scenes test them.
        return new(Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .Where(name => !name.StartsWith("rigs/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    // Every file sets only what the code marks as a setting, with values of the right kind.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shipped_scene_builds_without_a_content_error(string scene)
    {
        var errors = Errors(h => Assert.True(h.World.LoadSceneNow(scene) != null, scene + " did not load"));
        Assert.Empty(errors);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_shipped_template_builds_without_a_content_error(string template)
    {
        var errors = Errors(h =>
        {
            h.World.ActiveScene = h.World.GetOrCreateScene("Scratch");
            // A template can fail by exception or by a logged error: the exception fails the test
            // here, the log lines are checked afterwards.
            try { h.World.Instantiate(new Template(template)); }
            catch (ContentException e) { Assert.Fail(e.Message); }
        });
        Assert.Empty(errors);
    }

    /// <summary>Every shipped "Level N" scene, so new levels are held to the rig as they land.</summary>
    public static TheoryData<int> Levels() => new(Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)["Level ".Length..])
        .Where(n => int.TryParse(n, out _)).Select(int.Parse).Order());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_builds_on_the_level_rig_and_holds_one_bucket(int level)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", "Level " + level + ".json")));
        Assert.Equal("rigs/level", doc.RootElement.GetProperty("rig").GetString());
        using var h = PowerLevels.Harness();
        Assert.NotNull(h.World.LoadSceneNow("Level " + level));
        var bucket = Assert.Single(h.World.FindObjectsOfType<Gorvale.Poops.Bucket>());
        Assert.Equal(bucket.GameObject, h.World.Find("Bucket"));
        // Only root objects are listed, so a rig object moved under a parent would count as
        // missing.
        var roots = h.World.GetScene("Level " + level)!.RootObjects.Select(o => o.Name).ToList();
        foreach (var rigged in new[] { "Bum", "BumLedge", "GameController", "Trajectory", "AimCancelArea", "Floor", "WallLeft", "WallRight", "UILoader", "PoopManager", "LevelManager", "CameraController", "Poops", "Vermin" })
            Assert.Contains(rigged, roots);
    }

    private static List<string> Errors(Action<GameHarness> act)
    {
        var errors = new List<string>();
        // Log is static, so the sink hears every world in the process, perhaps from several
        // threads, hence the lock. Errors that do not start with a scene or template path are
        // ignored.
        Action<LogLevel, string> sink = (l, m) =>
        {
            if (l == LogLevel.Error && (m.StartsWith("scenes/", StringComparison.Ordinal) || m.StartsWith("templates/", StringComparison.Ordinal)))
                lock (errors) errors.Add(m);
        };
        Log.AddSink(sink);
        try
        {
            // The harness is disposed at the end of the try block, before the sink is removed, so
            // errors logged during unloading are collected too.
            using var h = PowerLevels.Harness();
            act(h);
        }
        finally { Log.RemoveSink(sink); }
        return errors;
    }
}
