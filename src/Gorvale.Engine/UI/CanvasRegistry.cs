using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>The enabled canvases of a world, lowest sorting order first (equal orders in enabling order).</summary>
public sealed class CanvasRegistry
{
    private readonly List<Canvas> _canvases = new();

    public IReadOnlyList<Canvas> Canvases
    {
        get { Sort(); return _canvases; }
    }

    public static CanvasRegistry Of(World world)
    {
        var r = world.GetService<CanvasRegistry>();
        if (r == null) { r = new CanvasRegistry(); world.SetService(r); }
        return r;
    }

    internal void Add(Canvas canvas) { if (!_canvases.Contains(canvas)) _canvases.Add(canvas); }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Sort();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = _canvases[i].Raycast(screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    // Orders change at run time (a popup raised above the menu); insertion sort is stable and allocates nothing.
    private void Sort()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }
}
