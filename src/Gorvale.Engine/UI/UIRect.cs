using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// An anchored rectangle of the interface, in reference pixels (y up, like the layout data). Its parent is
/// the nearest <see cref="UIRect"/> up the hierarchy, else the canvas. The object's local scale scales the
/// element and its children about the pivot; rotation is not applied to the interface.
/// </summary>
public sealed class UIRect : Component
{
    /// <summary>Anchors in 0..1 of the parent rect; equal anchors pin a point, different anchors stretch.</summary>
    [Setting] public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    [Setting] public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rect (0..1) that <see cref="anchoredPosition"/> places and scaling keeps fixed.</summary>
    [Setting] public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, reference pixels, y up.</summary>
    [Setting] public Vector2 anchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors, reference pixels.</summary>
    [Setting] public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Width and height in reference pixels, given the parent's current size.</summary>
    public Vector2 Size => GetLayout().Size;

    /// <summary>Where the element is on the screen now, in pixels (top-left origin).</summary>
    public ScreenRect ScreenRect => GetLayout().ToScreen();

    internal UILayout Compute(in UILayout parent)
    {
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var span = aMax - aMin;
        var size = span + sizeDelta;
        var pivotPos = aMin + span * pivot + anchoredPosition;
        var min = pivotPos - size * pivot;
        var sc = GameObject.Transform.LocalScale;
        var scale = sc * parent.Scale;
        var offset = pivotPos * (Vector2.One - sc) * parent.Scale + parent.Offset;
        return new UILayout(min, size, scale, offset, parent.ScreenHeight);
    }

    internal UILayout GetLayout()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) return canvas.RootLayout();
        return Compute(ParentLayout(GameObject));
    }

    /// <summary>The layout children of <paramref name="go"/>'s parent are placed in.</summary>
    internal static UILayout ParentLayout(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootLayout();
            var rect = t.GameObject.GetComponent<UIRect>();
            if (rect != null) return rect.Compute(ParentLayout(t.GameObject));
        }
        var screen = go.World.GetService<ScreenInfo>();
        var size = screen != null ? new Vector2(screen.Width, screen.Height) : Canvas.DefaultReference;
        return new UILayout(Vector2.Zero, size, Vector2.One, Vector2.Zero, size.Y);
    }
}
