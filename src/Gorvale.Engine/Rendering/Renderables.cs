using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Rendering;

/// <summary>Every enabled renderable of a world, in the order they were enabled.</summary>
public sealed class Renderables
{
    private readonly List<IRenderable> _list = new();
    private long _version;

    public IReadOnlyList<IRenderable> All => _list;

    /// <summary>Changes whenever the set changes, so sorted views can be reused.</summary>
    public long Version => _version;

    public static Renderables Of(World world)
    {
        var r = world.GetService<Renderables>();
        if (r == null) { r = new Renderables(); world.SetService(r); }
        return r;
    }

    public void Add(IRenderable r) { _list.Add(r); _version++; }

    public void Remove(IRenderable r) { if (_list.Remove(r)) _version++; }

    /// <summary>Call when a renderable's layer or order changes.</summary>
    public void Touch() => _version++;
}
