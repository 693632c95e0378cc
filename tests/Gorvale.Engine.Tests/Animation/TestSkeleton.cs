using Gorvale.Engine.Animation;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Animation;

/// <summary>The skeleton under content/skeletons/test, loaded once.</summary>
internal static class TestSkeleton
{
    public static string Path { get; } = FindPath();

    // After the path: static initialisers run in the order they are written.
    private static readonly Lazy<SkeletonData> LazyData = new(() => SkeletonJson.Load(Path));

    public static SkeletonData Data => LazyData.Value;

    /// <summary>Headless atlas regions at 100 px per metre; sizes match the attachments' own.</summary>
    public static TextureRegion? Region(string name) => name switch
    {
        "test/body" or "test/body-green" => new TextureRegion(name, null, new Rectangle(0, 0, 60, 100), new Vector2(0.5f), 100f),
        "test/hat" => new TextureRegion(name, null, new Rectangle(0, 0, 20, 20), new Vector2(0.5f), 100f),
        "test/crown" => new TextureRegion(name, null, new Rectangle(0, 0, 30, 20), new Vector2(0.5f), 100f),
        _ => null,
    };

    private static string FindPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content", "skeletons", "test", "test.json");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("content/skeletons/test/test.json not found above " + AppContext.BaseDirectory);
    }
}
