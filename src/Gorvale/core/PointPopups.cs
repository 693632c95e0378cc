using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// Points shown where and when they are earned: "+25" rises from the plank that was hit, the rat that
/// was squashed, the poop that came to rest; and a dunk is cheered over the bucket the moment it
/// happens, long before its points are handed in. The labels are a fixed set in the level's interface,
/// reused oldest first, and follow the world as the camera moves.
/// </summary>
public sealed class PointPopups : Component, IUpdatable
{
    /// <summary>The labels to reuse; their rects should anchor at the canvas's bottom-left corner.</summary>
    [Setting] public List<Text> labels = new();
    /// <summary>Seconds a label stays; it fades over the last third.</summary>
    [Setting] public float lifetime = 1.4f;
    /// <summary>Reference pixels a label rises over its life.</summary>
    [Setting] public float rise = 90f;
    /// <summary>Reference pixels above the place a label starts, so it clears what earned it.</summary>
    [Setting] public float lift = 110f;
    [Setting] public Color pointsColour = new(255, 214, 64);
    [Setting] public Color dunkColour = new(255, 246, 214);
    [Setting] public float pointsSize = 48f, dunkSize = 64f;
    [Setting] public string dunkText = "IN THE BUCKET!";

    private struct Slot
    {
        public Vector2 World;
        public float Age;
        public bool Live;
        public float Size;
    }

    private Slot[] _slots = Array.Empty<Slot>();
    private int _next;
    private LevelManager? _bound;
    private readonly Action<int, Vector2> _onEarned;
    private readonly Action<Vector2> _onDunk;

    public PointPopups()
    {
        _onEarned = ShowPoints;
        _onDunk = ShowDunk;
    }

    protected override void Awake()
    {
        _slots = new Slot[labels.Count];
        foreach (var label in labels) label.GameObject.SetActive(false);
    }

    public void Bind(LevelManager level)
    {
        Unbind();
        _bound = level;
        level.onPointsEarned += _onEarned;
        level.onDunk += _onDunk;
    }

    public void Unbind()
    {
        if (_bound == null) return;
        _bound.onPointsEarned -= _onEarned;
        _bound.onDunk -= _onDunk;
        _bound = null;
    }

    /// <summary>How many labels are on screen now.</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var s in _slots) if (s.Live) n++;
            return n;
        }
    }

    public void ShowPoints(int points, Vector2 world)
    {
        if (points == 0) return;
        var label = Take(world, pointsSize);
        if (label == null) return;
        var sb = label.Content;
        sb.Clear();
        sb.Append(points > 0 ? "+" : "").Append(points);
        label.color = pointsColour;
    }

    public void ShowDunk(Vector2 world)
    {
        var label = Take(world, dunkSize);
        if (label == null) return;
        label.text = dunkText;
        label.color = dunkColour;
    }

    private Text? Take(Vector2 world, float size)
    {
        if (labels.Count == 0) return null;
        int i = _next;
        _next = (_next + 1) % labels.Count;
        _slots[i] = new Slot { World = world, Age = 0f, Live = true, Size = size };
        var label = labels[i];
        label.fontSize = size;
        label.GameObject.SetActive(true);
        Place(i);
        return label;
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].Live) continue;
            _slots[i].Age += dt;
            if (_slots[i].Age >= lifetime)
            {
                _slots[i].Live = false;
                labels[i].GameObject.SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    /// <summary>Puts label <paramref name="i"/> over its world point, risen and faded by its age.</summary>
    private void Place(int i)
    {
        var label = labels[i];
        var rect = label.Rect;
        var camera = Cameras.Of(World).Main;
        var canvas = GetComponentInParent<Canvas>();
        if (rect == null || camera == null || canvas == null) return;
        float scale = canvas.ScaleFactor;
        float height = World.GetService<ScreenInfo>()?.Height ?? camera.ScreenSize.Y;
        var screen = camera.WorldToScreen(_slots[i].World);
        float t = lifetime > 0f ? _slots[i].Age / lifetime : 1f;
        // Quick out, slow settle: the number jumps up and then hangs to be read.
        float up = rise * (1f - (1f - t) * (1f - t));
        rect.anchoredPosition = new Vector2(screen.X / scale, (height - screen.Y) / scale + lift + up);
        float fade = t < 2f / 3f ? 1f : 1f - (t - 2f / 3f) * 3f;
        label.color = label.color.WithAlpha(Math.Clamp(fade, 0f, 1f));
        // A small pop as it appears.
        float pop = t < 0.12f ? 1.25f - t / 0.12f * 0.25f : 1f;
        label.Transform.LocalScale = new Vector2(pop);
    }

    protected override void OnDestroy() => Unbind();
}
