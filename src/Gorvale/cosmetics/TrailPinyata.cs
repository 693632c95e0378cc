using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.Cosmetics;

/// <summary>
/// A piñata hanging in a level: a hard hit by a poop breaks it, pays its points once and gives the
/// trail a kind drawn from <see cref="powers"/>; a soft hit makes it wobble.
/// </summary>
public sealed class TrailPinyata : Component, ITriggerHandler
{
    /// <summary>Metres per second on either axis above which a hit breaks it.</summary>
    public const float BreakSpeed = 11f;

    public bool spawned;
    [Setting] public GameObject? pinyata;
    [Setting] public GameObject? explodeFX;
    public Sequence? _SHitNotBreak;
    public Sequence? _SBreak;
    /// <summary>Percent chance, 0..100, that the piñata hangs in the level.</summary>
    [Setting] public float chanceOfSpawn = 100f;
    [Setting] public int pointsForHitting = 100;
    [Setting] public List<TrailEffect> powers = new();
    /// <summary>The level whose points it pays; the scene's own when not set.</summary>
    [Setting] public LevelManager? levelManager;

    public bool broken;

    private GameContext Context => GameContext.Of(World);

    // Whether it hangs there decides play (it pays and it has colliders): that draw is the level's own;
    // the trail it gives is a look, drawn from the run's seed.
    private Engine.Scenes.GameRandom? _draws, _looks;
    private Engine.Scenes.GameRandom Draws => _draws ??= Engine.Scenes.GameRandom.Fixed("pinyata:" + GameObject.Scene?.Name + "/" + Transform.Path);
    private Engine.Scenes.GameRandom Looks => _looks ??= World.Random.Fork("pinyata:" + Transform.Path);

    protected override void Start()
    {
        if (Draws.Range(0f, 100f) > chanceOfSpawn)
        {
            pinyata?.SetActive(false);
            SetColliders(false);
            return;
        }
        spawned = true;
        pinyata?.SetActive(true);
        levelManager ??= GameContext.Of(World).Level;
        if (pinyata == null) return;
        var body = pinyata.Transform;
        var rest = body.LocalScale;
        var runner = TweenSystem.Of(World);
        _SHitNotBreak = runner.Sequence()
            .Insert(0f, runner.Shake(() => body.LocalScale, s => body.LocalScale = s, 0.75f, new Vector2(0.2f), 6, 4f, fadeOut: true))
            .SetAutoKill(false)
            .Pause();
        _SBreak = runner.Sequence()
            .Insert(0f, body.TweenScale(Vector2.Zero, 0.55f).SetEase(Ease.OutBounce))
            .OnComplete(() => _SHitNotBreak?.Kill())
            .Pause();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!spawned || broken) return;
        var poo = other.GetComponent<Poo>() ?? other.GetComponentInParent<Poo>();
        if (poo == null) return;
        var v = other.AttachedRigidbody?.Velocity ?? poo.rb?.Velocity ?? Vector2.Zero;
        if (MathF.Abs(v.X) > BreakSpeed || MathF.Abs(v.Y) > BreakSpeed) Break();
        else
        {
            Context.Audio.PlaySFX("WallBounce", 0.5f, 0.5f);
            _SHitNotBreak?.Restart();
        }
    }

    // Once broken it pays nothing more and nothing can touch it again.
    private void Break()
    {
        broken = true;
        SetColliders(false);
        _SHitNotBreak?.Kill();
        _SBreak?.PlayForward();
        explodeFX?.SetActive(true);
        Context.Audio.PlaySFX("Pop", -0.3f, 0f);
        Context.Audio.PlaySFX("Pop", -0.2f, 0f);
        levelManager?.AddPoints(pointsForHitting, Transform.Position);
        if (powers.Count == 0) return;
        var trail = powers[Looks.Range(0, powers.Count)];
        Engine.Diagnostics.Log.Info(this + ": broken; the trail is now " + trail);
        Context.Game?.SetPoopTrailFX(trail);
    }

    private void SetColliders(bool on)
    {
        var colliders = new List<Collider>();
        GameObject.GetComponents(colliders);
        foreach (var c in colliders) c.Enabled = on;
    }

    public void OnTriggerExit(Collider other) { }

    protected override void OnDestroy()
    {
        _SHitNotBreak?.Kill();
        _SBreak?.Kill();
    }
}
