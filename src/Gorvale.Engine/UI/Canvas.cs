using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>
/// The root of an interface: lays a reference-resolution design out on the current screen and draws it
/// above the world. Children draw in hierarchy order (later siblings on top); canvases by <see cref="sortingOrder"/>.
/// When the world has a <see cref="WorldRenderer"/> service the canvas joins its overlays while enabled.
/// </summary>
public sealed class Canvas : Component, IScreenRenderable
{
    internal static readonly Vector2 DefaultReference = new(1920, 1080);

    [Setting] public int sortingOrder { get; set; }

    /// <summary>Design size in reference pixels.</summary>
    [Setting] public Vector2 referenceResolution { get; set; } = DefaultReference;

    /// <summary>How the design meets a screen whose shape is not the reference's.</summary>
    [Setting] public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by width, 1 by height, between blends the two (geometric mean at 0.5).</summary>
    [Setting] public float matchWidthOrHeight { get; set; } = 0.5f;

    public int ScreenOrder => sortingOrder;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            var r = referenceResolution;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(w / r.X, h / r.Y);
            float logW = MathF.Log2(w / r.X), logH = MathF.Log2(h / r.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + (logH - logW) * m);
        }
    }

    private (float W, float H) ScreenSize()
    {
        var screen = World.GetService<ScreenInfo>();
        return screen != null ? (Math.Max(1, screen.Width), Math.Max(1, screen.Height)) : (DefaultReference.X, DefaultReference.Y);
    }

    internal UILayout RootLayout()
    {
        var (w, h) = ScreenSize();
        float s = ScaleFactor;
        return new UILayout(Vector2.Zero, new Vector2(w / s, h / s), new Vector2(s), Vector2.Zero, h);
    }

    protected internal override void OnEnable()
    {
        CanvasRegistry.Of(World).Add(this);
        var renderer = World.GetService<WorldRenderer>();
        if (renderer != null && !renderer.Overlays.Contains(this)) renderer.Overlays.Add(this);
        EventSystem.Of(World);
    }

    protected internal override void OnDisable()
    {
        CanvasRegistry.Of(World).Remove(this);
        World.GetService<WorldRenderer>()?.Overlays.Remove(this);
    }

    public void DrawScreen(RenderContext context)
    {
        float scale = ScaleFactor;
        context.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        try { DrawNode(GameObject, RootLayout(), 1f, context, scale); }
        finally { context.Batch.End(); }
    }

    private static void DrawNode(GameObject go, UILayout layout, float alpha, RenderContext context, float scale)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        var rect = layout.ToScreen();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            try { g.DrawUI(context, rect, alpha, scale); }
            catch (Exception e) { Diagnostics.Log.Error("Drawing " + g + " failed: " + e.Message); }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() != null) continue;
            var childRect = child.GetComponent<UIRect>();
            DrawNode(child, childRect != null ? childRect.Compute(layout) : layout, alpha, context, scale);
        }
    }

    /// <summary>The topmost raycast target of this canvas under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) =>
        IsActiveAndEnabled ? RaycastNode(GameObject, RootLayout(), screenPoint) : null;

    private static Graphic? RaycastNode(GameObject go, UILayout layout, Vector2 p)
    {
        // Runs every frame over the whole interface: each object's components are looked through once.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup group && !group.Destroyed)
            {
                if (group.IsActiveAndEnabled && !group.blocksRaycasts) return null;
                break;
            }
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            UIRect? childRect = null;
            bool canvas = false;
            var childComps = child.Components;
            for (int c = 0; c < childComps.Count; c++)
            {
                var comp = childComps[c];
                if (comp.Destroyed) continue;
                if (comp is Canvas) { canvas = true; break; }
                if (childRect == null && comp is UIRect r) childRect = r;
            }
            if (canvas) continue;
            var hit = RaycastNode(child, childRect != null ? childRect.Compute(layout) : layout, p);
            if (hit != null) return hit;
        }
        if (comps.Count == 0) return null;
        bool inside = layout.ToScreen().Contains(p);
        if (!inside) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.raycastTarget && g.IsActiveAndEnabled) return g;
        return null;
    }
}
