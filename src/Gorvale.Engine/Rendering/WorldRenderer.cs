using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Draws a world: each camera clears and draws the renderables back to front, then the screen overlays.
/// Sorting is ours (layer, order, then enabling order), since the batch's own depth sort is unstable.
/// </summary>
public sealed class WorldRenderer
{
    private readonly List<IRenderable> _sorted = new();
    private readonly List<IScreenRenderable> _overlays = new();
    private readonly Comparison<IRenderable> _compare;
    private long _sortedVersion = -1;

    public WorldRenderer() { _compare = Compare; }

    /// <summary>Screen overlays drawn after the world (interface canvases, fades, the loading bar).</summary>
    public List<IScreenRenderable> Overlays => _overlays;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Counts bytes per renderable type while set (measuring only).</summary>
    public Diagnostics.AllocationProbe? Probe { get; set; }

    /// <summary>The world, then the overlays.</summary>
    public void Draw(World world, RenderContext context)
    {
        DrawWorld(world, context);
        DrawOverlays(world, context);
    }

    /// <summary>Every camera's view of the world, without the overlays.</summary>
    public void DrawWorld(World world, RenderContext context)
    {
        var device = context.Device;
        var renderables = Renderables.Of(world);
        if (renderables.Version != _sortedVersion) Resort(renderables);

        var cameras = Cameras.Of(world).All;
        if (cameras.Count == 0) device.Clear(ClearColor);
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (camera.clear) device.Clear(camera.backgroundColor);
            context.Camera = camera;
            context.BeginScreenBatch();
            for (int i = 0; i < _sorted.Count; i++)
            {
                var r = _sorted[i];
                if (!r.IsVisible) continue;
                long mark = Probe?.Start() ?? 0;
                try { r.Draw(context); }
                catch (Exception e) { Diagnostics.Log.Error("Drawing " + r + " failed: " + e.Message); }
                Probe?.Add(r, "Draw", mark);
            }
            context.Batch.End();
        }
    }

    /// <summary>Interface canvases and other screen overlays, in their order.</summary>
    public void DrawOverlays(World world, RenderContext context)
    {
        if (_overlays.Count == 0) return;
        long sortMark = Probe?.Start() ?? 0;
        _overlays.Sort(OverlayOrder);
        Probe?.Add(typeof(WorldRenderer), "sort", sortMark);
        var cameras = Cameras.Of(world).All;
        if (cameras.Count > 0) context.Camera = cameras[0];
        for (int i = 0; i < _overlays.Count; i++)
        {
            long mark = Probe?.Start() ?? 0;
            _overlays[i].DrawScreen(context);
            Probe?.Add(_overlays[i], "DrawScreen", mark);
        }
    }

    private static readonly Comparison<IScreenRenderable> OverlayOrder = (a, b) => a.ScreenOrder.CompareTo(b.ScreenOrder);

    private void Resort(Renderables renderables)
    {
        _sorted.Clear();
        _sorted.AddRange(renderables.All);
        _order.Clear();
        for (int i = 0; i < _sorted.Count; i++) _order[_sorted[i]] = i;
        _sorted.Sort(_compare);
        _sortedVersion = renderables.Version;
    }

    private readonly Dictionary<IRenderable, int> _order = new(ReferenceEqualityComparer.Instance);

    private int Compare(IRenderable a, IRenderable b)
    {
        int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        return _order[a].CompareTo(_order[b]);
    }
}
