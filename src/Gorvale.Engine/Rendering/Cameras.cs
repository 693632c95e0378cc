using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Rendering;

/// <summary>The enabled cameras of a world, in drawing order.</summary>
public sealed class Cameras
{
    private readonly List<Camera> _list = new();

    public IReadOnlyList<Camera> All => _list;

    /// <summary>The first enabled camera by depth; null when there is none.</summary>
    public Camera? Main => _list.Count > 0 ? _list[0] : null;

    public static Cameras Of(World world)
    {
        var c = world.GetService<Cameras>();
        if (c == null) { c = new Cameras(); world.SetService(c); }
        return c;
    }

    internal void Add(Camera camera)
    {
        if (_list.Contains(camera)) return;
        _list.Add(camera);
        // Stable: equal depths keep the order they were enabled in.
        var sorted = _list.OrderBy(c => c.depth).ToList();
        _list.Clear();
        _list.AddRange(sorted);
    }

    internal void Remove(Camera camera) => _list.Remove(camera);
}
