using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Animation;

/// <summary>Skeleton files of the content folder (content/skeletons/NAME.json), parsed once per process while unchanged.</summary>
public sealed class SkeletonLibrary
{
    private readonly ContentLibrary _content;
    private readonly Dictionary<string, SkeletonData> _cache = new(StringComparer.Ordinal);

    private SkeletonLibrary(ContentLibrary content) { _content = content; }

    public static SkeletonLibrary Of(World world)
    {
        var lib = world.GetService<SkeletonLibrary>();
        if (lib == null) { lib = new SkeletonLibrary(world.Content); world.SetService(lib); }
        return lib;
    }

    /// <summary>A clear error naming the file when it is missing or broken.</summary>
    public SkeletonData Get(string name)
    {
        if (_cache.TryGetValue(name, out var data)) return data;
        if (!ContentLibrary.IsSafeName(name)) throw new ContentException("Unknown skeleton '" + name + "'");
        var path = _content.PathOf(Path.Combine("skeletons", name + ".json"));
        var info = new FileInfo(path);
        if (!info.Exists) throw new ContentException("Unknown skeleton '" + name + "' (no file content/skeletons/" + name + ".json)");
        if (Parsed.TryGetValue(path, out var known) && known.written == info.LastWriteTimeUtc && known.length == info.Length)
            data = known.data;
        else
        {
            try { data = SkeletonJson.Load(path); }
            catch (SkeletonDataException e) { throw new ContentException(e.Message, e); }
            Parsed[path] = (info.LastWriteTimeUtc, info.Length, data);
        }
        _cache[name] = data;
        return data;
    }

    // Parsed skeletons shared by every world of the process (a level's first frames read several), kept
    // while the file's time and size stay as they were, so an edit on disk is still seen. Nothing changes
    // a skeleton's data once read: each animator poses a skeleton of its own.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime written, long length, SkeletonData data)> Parsed = new(StringComparer.Ordinal);
}
