using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;

namespace Gorvale.Tests.Content;

public sealed class ShippedContentTests
{
    public static TheoryData<string> Scenes() => new(Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "*.json")
        .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal));

    public static TheoryData<string> Templates()
    {
        var root = Path.Combine(GameHarness.ContentFolder, "templates");
        return new(Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/')).Order(StringComparer.Ordinal));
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
            try { h.World.Instantiate(new Template(template)); }
            catch (ContentException e) { Assert.Fail(e.Message); }
        });
        Assert.Empty(errors);
    }

    private static List<string> Errors(Action<GameHarness> act)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) =>
        {
            if (l == LogLevel.Error && (m.StartsWith("scenes/", StringComparison.Ordinal) || m.StartsWith("templates/", StringComparison.Ordinal)))
                lock (errors) errors.Add(m);
        };
        Log.AddSink(sink);
        try
        {
            using var h = PowerLevels.Harness();
            act(h);
        }
        finally { Log.RemoveSink(sink); }
        return errors;
    }
}
