using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of a world: which registered control the keys press, moved by direction
/// over the controls' screen rects, and the ring drawn around it. Only controls that are uncovered (a
/// pointer at their centre would reach them) can hold the focus, so a modal laid over a menu takes the
/// focus and gives it back when it closes. Moving the pointer hides the ring until a key is pressed.
/// </summary>
public sealed class FocusNavigator : IWorldSystem, IScreenRenderable
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>A held axis counts as a direction at or beyond this much.</summary>
    public const float MovePoint = 0.5f;

    private const int HistoryLength = 16;

    private readonly List<IFocusable> _all = new();
    private readonly List<IFocusable> _history = new();
    private readonly List<IFocusable> _order = new();
    private IFocusable? _focused;
    private bool _picked = true;
    private bool _pointerSeen;
    private Vector2 _lastPointer;
    private FocusDirection? _held;
    private float _heldFor, _nextRepeat;
    private bool _overlay;
    private bool _typing;
    private float _time;
    private World? _world;

    public SystemPhase Phase => SystemPhase.EarlyUpdate;

    /// <summary>After the input actions and the pointer's routing.</summary>
    public int Order => 1100;

    /// <summary>Above every interface, below the screen fades.</summary>
    public int ScreenOrder => 999;

    /// <summary>The keys and buttons; without one the focus still follows the screens but nothing moves it.</summary>
    public INavigationSource? Source { get; set; }

    /// <summary>The control the keys act on, or null when nothing on the screen takes the focus.</summary>
    public IFocusable? Focused => _focused;

    /// <summary>Whether the ring shows: false from a pointer move until the next navigation key.</summary>
    public bool RingVisible { get; private set; } = true;

    /// <summary>Whether the focus is shown now: keys can move it, the ring is visible and something holds it.</summary>
    public bool ShowsFocus => Source != null && RingVisible && _focused != null;

    public IReadOnlyList<IFocusable> Registered => _all;

    /// <summary>The world's navigator, created and added to its systems on first use.</summary>
    public static FocusNavigator Of(World world)
    {
        var n = world.GetService<FocusNavigator>();
        if (n == null)
        {
            n = new FocusNavigator { _world = world };
            world.SetService(n);
            world.AddSystem(n);
        }
        return n;
    }

    public void Register(IFocusable focusable)
    {
        if (!_all.Contains(focusable)) _all.Add(focusable);
    }

    public void Unregister(IFocusable focusable)
    {
        _all.Remove(focusable);
        _history.Remove(focusable);
        if (ReferenceEquals(_focused, focusable)) SetFocus(null, picked: true);
    }

    /// <summary>Moves the focus as a screen's choice (a question's default answer); ignored when it cannot take it.</summary>
    public void Focus(IFocusable? focusable)
    {
        if (focusable != null && !IsReachable(focusable)) return;
        SetFocus(focusable, picked: false);
    }

    public void Run(World world)
    {
        _world = world;
        _time += world.Clock.UnscaledDeltaTime;
        if (!_overlay && world.GetService<WorldRenderer>() is { } renderer)
        {
            renderer.Overlays.Add(this);
            _overlay = true;
        }
        FollowPointer(world);
        if (_focused != null && !IsReachable(_focused))
        {
            Remember(_focused);
            SetFocus(null, picked: true);
        }
        // Until the player moves it, the focus follows what the screen offers (a panel sliding in, a modal).
        if (_focused == null || _picked)
        {
            var best = PickDefault();
            if (!ReferenceEquals(best, _focused)) SetFocus(best, picked: true);
        }

        if (Source == null) return;
        // A text field owns the keys while it has them, and on the frame its Enter gave them back.
        bool typing = world.GetService<InputSystemText>()?.Focused != null;
        bool wasTyping = _typing;
        _typing = typing;
        if (typing || wasTyping) { _held = null; return; }
        var input = default(NavigationInput);
        Source.Read(ref input);
        var direction = Repeat(input.Move, world.Clock.UnscaledDeltaTime);
        bool any = direction != null || input.Next || input.Previous || input.Submit || input.Cancel;
        if (!any) return;
        if (!RingVisible)
        {
            // The first key after the mouse shows where the focus is; it acts from the next one.
            RingVisible = true;
            if (_focused != null && !input.Cancel) return;
        }
        if (_focused == null) return;

        if (direction is { } d && !_focused.Steer(d))
        {
            var next = _focused.Neighbour(d);
            if (next != null && !IsReachable(next)) next = null;
            next ??= Search(d);
            if (next != null) SetFocus(next, picked: false);
        }
        if (input.Next || input.Previous) Tab(input.Next ? 1 : -1);
        if (input.Submit && _focused != null)
        {
            _picked = false;
            try { _focused.Submit(); }
            catch (Exception e) { Diagnostics.Log.Error("Pressing " + _focused + " failed: " + e); }
        }
        if (input.Cancel && _focused?.InterfaceObject is { } go) Cancel(go);
    }

    private void FollowPointer(World world)
    {
        var pointer = world.GetService<PointerState>();
        if (pointer == null) return;
        var p = pointer.Position;
        if (!_pointerSeen) { _pointerSeen = true; _lastPointer = p; }
        bool moved = p != _lastPointer;
        _lastPointer = p;
        if (!moved && !pointer.WasPressedThisFrame) return;
        RingVisible = false;
        _held = null;
        // A click on a control focuses it, so the keys carry on from there.
        if (pointer.WasPressedThisFrame && world.GetService<EventSystem>()?.PressedObject is { } pressed)
        {
            var comps = pressed.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IFocusable f && _all.Contains(f) && IsReachable(f)) { SetFocus(f, picked: false); break; }
        }
    }

    private FocusDirection? Repeat(Vector2 move, float dt)
    {
        FocusDirection? now = null;
        if (MathF.Max(MathF.Abs(move.X), MathF.Abs(move.Y)) >= MovePoint)
            now = MathF.Abs(move.X) >= MathF.Abs(move.Y)
                ? (move.X > 0 ? FocusDirection.Right : FocusDirection.Left)
                : (move.Y > 0 ? FocusDirection.Up : FocusDirection.Down);
        if (now != _held)
        {
            _held = now;
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return now;
        }
        if (now == null) return null;
        _heldFor += dt;
        if (_heldFor < _nextRepeat) return null;
        _nextRepeat += RepeatInterval;
        return now;
    }

    private void SetFocus(IFocusable? focusable, bool picked)
    {
        _picked = picked;
        if (ReferenceEquals(focusable, _focused)) return;
        var old = _focused;
        _focused = focusable;
        try
        {
            old?.FocusChanged(false);
            focusable?.FocusChanged(true);
        }
        catch (Exception e) { Diagnostics.Log.Error("A focus change failed: " + e); }
    }

    private void Remember(IFocusable f)
    {
        _history.Remove(f);
        _history.Add(f);
        if (_history.Count > HistoryLength) _history.RemoveAt(0);
    }

    /// <summary>What the focus goes to when nothing holds it: the newest earlier focus still uncovered, else the
    /// first control marked for opening, else the first in reading order.</summary>
    private IFocusable? PickDefault()
    {
        for (int i = _history.Count - 1; i >= 0; i--)
            if (IsReachable(_history[i])) return _history[i];
        IFocusable? preferred = null;
        for (int i = 0; i < _all.Count; i++)
        {
            var f = _all[i];
            if (!f.PreferredOnOpen || !IsReachable(f)) continue;
            if (preferred == null || ReadsBefore(f.FocusRect, preferred.FocusRect)) preferred = f;
        }
        if (preferred != null) return preferred;
        ReadingOrder(onScreenOnly: true);
        return _order.Count > 0 ? _order[0] : null;
    }

    /// <summary>The uncovered controls, top row first and left to right in a row, into <see cref="_order"/>.</summary>
    private void ReadingOrder(bool onScreenOnly)
    {
        _order.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var f = _all[i];
            if (!IsReachable(f) || (onScreenOnly && !IsOnScreen(f.FocusRect))) continue;
            // Insertion keeps equal places in registration order and needs no comparer object.
            int j = _order.Count;
            _order.Add(f);
            var r = f.FocusRect;
            while (j > 0 && ReadsBefore(r, _order[j - 1].FocusRect)) { _order[j] = _order[j - 1]; j--; }
            _order[j] = f;
        }
    }

    internal static bool ReadsBefore(ScreenRect a, ScreenRect b)
    {
        float ay = a.Y + a.Height / 2f, by = b.Y + b.Height / 2f;
        float row = MathF.Min(a.Height, b.Height) / 2f;
        if (MathF.Abs(ay - by) > row) return ay < by;
        return a.X + a.Width / 2f < b.X + b.Width / 2f;
    }

    private void Tab(int step)
    {
        ReadingOrder(onScreenOnly: true);
        if (_order.Count == 0) return;
        int at = _focused != null ? _order.IndexOf(_focused) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _order.Count - 1) : ((at + step) % _order.Count + _order.Count) % _order.Count;
        SetFocus(_order[next], picked: false);
    }

    /// <summary>
    /// The nearest uncovered control on the screen in a direction: the nearest row (or column) that way first,
    /// then within it the one most in line with the focus.
    /// </summary>
    private IFocusable? Search(FocusDirection d)
    {
        var from = _focused!.FocusRect;
        bool vertical = d is FocusDirection.Up or FocusDirection.Down;
        float row = Math.Clamp((vertical ? from.Height : from.Width) * 0.5f, 16f, 80f);
        // Within a quarter turn of the direction first; anything that way at all when nothing is.
        return Search(d, from, row, coneOnly: true) ?? Search(d, from, row, coneOnly: false);
    }

    private IFocusable? Search(FocusDirection d, ScreenRect from, float row, bool coneOnly)
    {
        float nearest = float.MaxValue;
        for (int i = 0; i < _all.Count; i++)
        {
            if (!Candidate(_all[i], from, d, coneOnly, row, out float along, out _)) continue;
            if (along < nearest) nearest = along;
        }
        if (nearest == float.MaxValue) return null;
        IFocusable? best = null;
        float bestAcross = float.MaxValue;
        for (int i = 0; i < _all.Count; i++)
        {
            if (!Candidate(_all[i], from, d, coneOnly, row, out float along, out float across)) continue;
            if (along > nearest + row || across >= bestAcross) continue;
            bestAcross = across;
            best = _all[i];
        }
        return best;
    }

    private bool Candidate(IFocusable f, ScreenRect from, FocusDirection d, bool coneOnly, float row, out float along, out float across)
    {
        along = across = float.MaxValue;
        if (ReferenceEquals(f, _focused) || !IsOnScreen(f.FocusRect) || !IsReachable(f)) return false;
        (along, across) = Measure(from, f.FocusRect, d);
        if (along == float.MaxValue) return false;
        return !coneOnly || across <= along + row;
    }

    /// <summary>
    /// How far <paramref name="to"/> lies from <paramref name="from"/> in direction <paramref name="d"/> (the gap
    /// between their edges, 0 when they overlap; infinite when its centre is not that way) and how far out of line
    /// (the gap across, plus a little of the centres' offset so the nearer-centred of two overlapping ones wins).
    /// </summary>
    internal static (float Along, float Across) Measure(ScreenRect from, ScreenRect to, FocusDirection d)
    {
        float fcx = from.X + from.Width / 2f, fcy = from.Y + from.Height / 2f;
        float tcx = to.X + to.Width / 2f, tcy = to.Y + to.Height / 2f;
        bool horizontal = d is FocusDirection.Left or FocusDirection.Right;
        float centre = d switch
        {
            FocusDirection.Right => tcx - fcx,
            FocusDirection.Left => fcx - tcx,
            FocusDirection.Down => tcy - fcy,
            _ => fcy - tcy,
        };
        if (centre <= 0.5f) return (float.MaxValue, float.MaxValue);
        float along = d switch
        {
            FocusDirection.Right => to.X - from.Right,
            FocusDirection.Left => from.X - to.Right,
            FocusDirection.Down => to.Y - from.Bottom,
            _ => from.Y - to.Bottom,
        };
        float across = horizontal
            ? MathF.Max(0f, MathF.Max(to.Y - from.Bottom, from.Y - to.Bottom))
            : MathF.Max(0f, MathF.Max(to.X - from.Right, from.X - to.Right));
        float offCentre = horizontal ? MathF.Abs(tcy - fcy) : MathF.Abs(tcx - fcx);
        return (MathF.Max(0f, along), across + 0.05f * offCentre);
    }

    private void Cancel(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ICancelHandler h && comps[i].IsActiveAndEnabled && h.OnCancel()) return;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
    }

    private bool IsOnScreen(ScreenRect r)
    {
        var (w, h) = ScreenSize();
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        return cx >= 0 && cy >= 0 && cx <= w && cy <= h;
    }

    private (float W, float H) ScreenSize()
    {
        var screen = _world?.GetService<ScreenInfo>();
        return screen != null ? (screen.Width, screen.Height) : (Canvas.DefaultReference.X, Canvas.DefaultReference.Y);
    }

    /// <summary>Whether it may hold the focus now: it says so, and nothing of the interface covers it.</summary>
    public bool IsReachable(IFocusable f) => f.CanTakeFocus && IsUncovered(f);

    /// <summary>Whether a pointer at its centre would reach it (for a world object: no interface lies over it).</summary>
    public bool IsUncovered(IFocusable f)
    {
        if (_world == null) return false;
        var r = f.FocusRect;
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var owner = f.InterfaceObject;
        if (owner == null) return !IsOnScreen(r) || CanvasRegistry.Of(_world).Raycast(centre) == null;
        if (!IsOnScreen(r)) return false;
        var hit = CanvasRegistry.Of(_world).Raycast(centre);
        for (var t = hit?.GameObject.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, owner)) return true;
        return false;
    }

    public void DrawScreen(RenderContext context)
    {
        if (!ShowsFocus) return;
        var r = _focused!.FocusRect;
        var (_, h) = ScreenSize();
        float s = Math.Clamp(h / 720f, 0.75f, 3f);
        float pad = 6f * s, edge = 5f * s, shade = 2f * s;
        float x = r.X - pad, y = r.Y - pad, w = r.Width + 2 * pad, hh = r.Height + 2 * pad;
        // Gold between two dark lines reads on parchment, wood and sky alike; a slow pulse draws the eye.
        float pulse = 0.85f + 0.15f * MathF.Sin(_time * 5f);
        var dark = new Color(46, 24, 8);
        context.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        try
        {
            Frame(context, x - shade, y - shade, w + 2 * shade, hh + 2 * shade, edge + 2 * shade, dark);
            Frame(context, x, y, w, hh, edge, Color.Lerp(new Color(255, 176, 20), new Color(255, 226, 90), pulse));
        }
        finally { context.Batch.End(); }
    }

    private static void Frame(RenderContext c, float x, float y, float w, float h, float t, Color color)
    {
        Bar(c, x, y, w, t, color);
        Bar(c, x, y + h - t, w, t, color);
        Bar(c, x, y + t, t, h - 2 * t, color);
        Bar(c, x + w - t, y + t, t, h - 2 * t, color);
    }

    private static void Bar(RenderContext c, float x, float y, float w, float h, Color color) =>
        c.Batch.Draw(c.Pixel, new Vector2(x, y), null, color, 0f, Vector2.Zero, new Vector2(w, h), SpriteEffects.None, 0f);
}
