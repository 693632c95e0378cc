using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// The dotted arc of the fling being aimed: dots along the ballistic path the current impulse would give,
/// taken as the launch velocity (exact for a body of 1 kg), ending at the first solid thing the path meets
/// that the flung poop would hit (a plank, a closed door, a resting poop). It shows where the shot goes
/// first, never how it bounces.
/// </summary>
public sealed class Trajectory : Component
{
    [Setting] public GameController? gameController;
    [Setting] public int numberOfDots;
    /// <summary>Holder of the dot objects; shown and hidden as a whole.</summary>
    [Setting] public GameObject? dotsParent;
    [Setting] public Template? dot;
    /// <summary>Flight seconds between two dots.</summary>
    [Setting] public float dotSpacing;
    [Setting] public float dotMinScale, dotMaxScale;
    /// <summary>A poop aimed without a fling controller (the closing level's); its gravity shapes the dots.</summary>
    public Poo? poo;
    public Vector2[] dotList = Array.Empty<Vector2>();
    public Vector2 pos;
    public float timeStamp;

    private readonly List<Transform> _dots = new();
    private readonly List<Engine.Physics.Collider> _solids = new();
    private Func<Engine.Physics.Collider, bool>? _blocks;
    private Poo? _aimed;
    private int _flightLayer = -1;

    /// <summary>Dots drawn by the last <see cref="UpdateDots"/>: the rest lie past what the path meets.</summary>
    public int ShownDots { get; private set; }

    public bool IsShown => dotsParent?.ActiveSelf ?? _shown;

    private bool _shown;

    protected override void Start()
    {
        gameController ??= GameContext.Of(World).Controller;
        Hide();
        dotList = new Vector2[Math.Max(0, numberOfDots)];
        if (dot == null || dotsParent == null) return;
        float s = dotMaxScale;
        for (int i = 0; i < numberOfDots; i++)
        {
            var made = World.Instantiate(dot, dotsParent.Transform);
            made.Transform.LocalScale = new Vector2(s);
            _dots.Add(made.Transform);
            if (s > dotMinScale) s -= dotMaxScale / numberOfDots;
        }
    }

    public void Show()
    {
        _shown = true;
        dotsParent?.SetActive(true);
    }

    public void Hide()
    {
        _shown = false;
        if (dotsParent != null && dotsParent.ActiveSelf) dotsParent.SetActive(false);
    }

    /// <summary>Places the dots for a poop at <paramref name="p"/> flung with <paramref name="f"/> (m/s for 1 kg).</summary>
    public void UpdateDots(Vector2 p, Vector2 f)
    {
        var aimed = gameController?.GetActivePoop() ?? poo;
        float k = aimed?.GetGravityScale() ?? 1f;
        float g = World.Physics.Gravity.Length();
        BeginCasts(aimed);
        bool stopped = false;
        ShownDots = dotList.Length;
        for (int i = 0; i < dotList.Length; i++)
        {
            float t = dotSpacing * i;
            var next = new Vector2(p.X + f.X * t, p.Y + f.Y * t - 0.5f * k * g * t * t);
            if (!stopped && i > 0)
            {
                var step = next - pos;
                float length = step.Length();
                if (length > 0f && World.Physics.Raycast(pos, step, length, out var hit, _blocks))
                {
                    next = hit.Point;
                    stopped = true;
                    ShownDots = i + 1;
                }
            }
            else if (stopped) next = pos;
            pos = next;
            timeStamp = t;
            dotList[i] = pos;
            if (i < _dots.Count)
            {
                _dots[i].Position = pos;
                bool shown = i < ShownDots;
                if (_dots[i].GameObject.ActiveSelf != shown) _dots[i].GameObject.SetActive(shown);
            }
        }
        _aimed = null;
    }

    public void ResetDots(Vector2 p)
    {
        ShownDots = dotList.Length;
        for (int i = 0; i < dotList.Length; i++)
        {
            dotList[i] = p;
            if (i < _dots.Count)
            {
                _dots[i].Position = p;
                if (!_dots[i].GameObject.ActiveSelf) _dots[i].GameObject.SetActive(true);
            }
        }
    }

    // What the aimed poop will be in flight: its solid colliders, on the flung poops' layer.
    private void BeginCasts(Poo? aimed)
    {
        _aimed = aimed;
        _blocks ??= Blocks;
        if (_flightLayer < 0) _flightLayer = World.Content.Layers.IndexOf(Poo.PoopLayer);
        _solids.Clear();
        aimed?.GameObject.GetComponentsInChildren(_solids);
        for (int i = _solids.Count - 1; i >= 0; i--)
            if (_solids[i].isTrigger) _solids.RemoveAt(i);
    }

    /// <summary>Whether the flung poop would hit <paramref name="c"/>: triggers never reach here.</summary>
    private bool Blocks(Engine.Physics.Collider c)
    {
        var aimed = _aimed;
        if (aimed == null) return true;
        if (c.AttachedRigidbody != null && c.AttachedRigidbody == aimed.rb) return false;
        if (_flightLayer >= 0 && !World.Content.Layers.Collide(_flightLayer, c.GameObject.Layer)) return false;
        for (int i = 0; i < _solids.Count; i++)
            if (World.Physics.IsIgnoring(_solids[i], c)) return false;
        return true;
    }
}
