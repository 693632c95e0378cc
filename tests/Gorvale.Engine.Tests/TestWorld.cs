/*
 * Writes the given files below a temporary root, then builds a content library and a seeded world
 * on top of it. Files must be passed to the constructor, since the library is opened after they
 * are written; Dispose removes the folder.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tests;

/// <summary>A world over a throw-away content folder with the given scene and template files.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(params (string Path, string Json)[] files)
    {
        // The GUID gives each instance its own folder, so tests running side by side do not share
        // files.
        Root = Path.Combine(Path.GetTempPath(), "gorvale-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        foreach (var (path, json) in files)
        {
            var full = Path.Combine(Root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        Content = new ContentLibrary(Root);
        Content.Components.Register(typeof(TestWorld).Assembly);
        World = new World(Content, seed: 1);
    }

    public string Root { get; }

    public ContentLibrary Content { get; }

    public World World { get; }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) World.Frame(dt);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
