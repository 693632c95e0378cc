/*
 * Hands out parsed skeletons by name from one library per world, which Of creates on first use and
 * registers as a world service, so callers asking for the same name share one SkeletonData.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Animation;

/// <summary>Skeleton files of the content folder (content/skeletons/NAME.json), parsed once per world.</summary>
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
        // A cached name has already passed the checks below, so they are not repeated.
        if (_cache.TryGetValue(name, out var data)) return data;
        if (!ContentLibrary.IsSafeName(name)) throw new ContentException("Unknown skeleton '" + name + "'");
        var path = _content.PathOf(Path.Combine("skeletons", name + ".json"));
        if (!File.Exists(path)) throw new ContentException("Unknown skeleton '" + name + "' (no file content/skeletons/" + name + ".json)");
        try { data = SkeletonJson.Load(path); }
        catch (SkeletonDataException e) { throw new ContentException(e.Message, e); }
        // Reached only after a successful load; a failure is not remembered, so the next Get reads
        // the file again.
        _cache[name] = data;
        return data;
    }
}
