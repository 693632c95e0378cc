/*
 * Checks that parsed content is shared between separate libraries and worlds, yet read again once
 * its file changes. Each test loads a file, loads it again through a new ContentLibrary and
 * expects the very same object, then rewrites the file and expects the new content. A broken file
 * comes last: it must throw, not give back the earlier good parse.
 */
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tests.Content;

public class ContentCacheTests
{
    [Fact]
    public void A_second_library_shares_the_parsed_file_until_it_changes_on_disk()
    {
        using var t = new TestWorld(("scenes/A.json", "{ \"objects\": [ { \"name\": \"First\" } ] }"));
        var first = t.Content.LoadSceneDocument("A");
        Assert.Same(first, new ContentLibrary(t.Root).LoadSceneDocument("A"));

        // The same length, so only the time tells the edit apart; then a longer edit and a broken one.
        var path = Path.Combine(t.Root, "scenes", "A.json");
        foreach (var (text, name) in new[] { ("{ \"objects\": [ { \"name\": \"Secnd\" } ] }", "Secnd"), ("{ \"objects\": [ { \"name\": \"Third one\" } ] }", "Third one") })
        {
            File.WriteAllText(path, text);
            // Sets the times 5 and 9 seconds ahead, the lengths of the two names, so each differs
            // from the last even where the disk's clock is coarse.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(name.Length));
            var edited = new ContentLibrary(t.Root).LoadSceneDocument("A");
            Assert.Equal(name, edited.Root.GetProperty("objects")[0].GetProperty("name").GetString());
        }
        File.WriteAllText(path, "{ broken");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(60));
        Assert.Throws<ContentException>(() => new ContentLibrary(t.Root).LoadSceneDocument("A"));
    }

    [Fact]
    public void A_second_world_shares_a_parsed_skeleton_until_it_changes_on_disk()
    {
        string text = File.ReadAllText(Tests.Animation.TestSkeleton.Path);
        using var t = new TestWorld(("skeletons/S.json", text));
        // Builds a new library and world at each call, so a shared result can't come from either
        // of them.
        SkeletonData Read() => SkeletonLibrary.Of(new World(new ContentLibrary(t.Root))).Get("S");
        var first = Read();
        Assert.Same(first, Read());

        var path = Path.Combine(t.Root, "skeletons", "S.json");
        // One trailing space leaves the JSON's meaning alone but changes the file, so the skeleton
        // is a new object with the same bones.
        File.WriteAllText(path, text + " ");
        var edited = Read();
        Assert.NotSame(first, edited);
        Assert.Equal(first.Bones.Count, edited.Bones.Count);
        File.WriteAllText(path, "{ broken");
        Assert.Throws<ContentException>(() => Read());
    }
}
