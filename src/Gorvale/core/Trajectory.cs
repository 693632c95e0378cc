using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// The dotted arc of the fling being aimed: dots along the ballistic path the current impulse would give,
/// taken as the launch velocity (exact for a body of 1 kg).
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
        float k = (gameController?.GetActivePoop() ?? poo)?.GetGravityScale() ?? 1f;
        float g = World.Physics.Gravity.Length();
        for (int i = 0; i < dotList.Length; i++)
        {
            float t = dotSpacing * i;
            pos = new Vector2(p.X + f.X * t, p.Y + f.Y * t - 0.5f * k * g * t * t);
            timeStamp = t;
            dotList[i] = pos;
            if (i < _dots.Count) _dots[i].Position = pos;
        }
    }

    public void ResetDots(Vector2 p)
    {
        for (int i = 0; i < dotList.Length; i++)
        {
            dotList[i] = p;
            if (i < _dots.Count) _dots[i].Position = p;
        }
    }
}
