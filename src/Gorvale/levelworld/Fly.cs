using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>A fly buzzing round a fixed closed path about where it was made, until a moving poop swats it.</summary>
public class Fly : Component, IUpdatable
{
    // Where a fly is decides what a poop swats: its draws are the level's own, never the run's seed.
    private Engine.Scenes.GameRandom? _random;
    private Engine.Scenes.GameRandom Random => _random ??= Engine.Scenes.GameRandom.Fixed("fly:" + GameObject.Scene?.Name + "/" + Transform.Path);

    /// <summary>Seconds of the exit shrink played when swatted.</summary>
    [Setting] public float outAnim = 0.3f;
    [Setting] public GameObject? explosionFX;
    [Setting] public SkeletonAnimator? skeleton;
    public Entity? entity;
    /// <summary>The fly's own buzz (each fly has its own player); its sound source when not set.</summary>
    [Setting] public Engine.Audio.AudioSource? audioSource;
    [Setting] public float animationSpeed = 1.5f;
    /// <summary>The closed path, offsets from where the fly starts, world units.</summary>
    [Setting] public List<Vector2> path = new() { new(0.3f, 0f), new(0f, 0.2f), new(-0.3f, 0f), new(0f, -0.2f) };
    /// <summary>Seconds per round.</summary>
    [Setting] public float pathSeconds = 2f;

    /// <summary>The fly's kinematic body: the path sets where it should be, each step gives it the velocity to get there.</summary>
    public Rigidbody? rb;

    private Vector2 _pathTarget;
    private readonly Action _onHurt;
    private readonly Action<float> _onTimeScale;
    private float _startDelay;
    private PathTween? _path;
    private bool _subscribed;

    public Fly()
    {
        _onHurt = Hurt;
        _onTimeScale = OnTimeScale;
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        entity ??= GetComponent<Entity>();
        rb ??= GetComponent<Rigidbody>();
        skeleton ??= GetComponentInChildren<SkeletonAnimator>();
        audioSource ??= GetComponent<Engine.Audio.AudioSource>();
        _startDelay = Random.Range(0f, 2f);
        GameContext.Of(World).SlowMotion.Changed += _onTimeScale;
        _subscribed = true;
    }

    protected override void Start()
    {
        if (skeleton != null) skeleton.timeScale = animationSpeed * Context.SlowMotion.Factor;
        if (entity != null) entity.OnTakeDamage += _onHurt;
        FallbackSprite.HideIfSkeleton(GameObject);
        RestartPath();
        if (audioSource != null) StartCoroutine(BuzzLater(Random.Range(0f, 5f)));
    }

    /// <summary>Starts the path round from its beginning, about the fly's present position.</summary>
    public void RestartPath()
    {
        _path?.Kill();
        if (path.Count < 2) return;
        var origin = Transform.Position;
        var points = new Vector2[path.Count];
        for (int i = 0; i < points.Length; i++) points[i] = origin + path[i];
        var t = Transform;
        _pathTarget = origin;
        Action<Vector2> set = rb != null ? v => _pathTarget = v : v => t.Position = v;
        _path = TweenSystem.Of(World).Path(() => rb != null ? _pathTarget : t.Position, set, points, pathSeconds, closed: true)
            .SetEase(Ease.Linear).SetLoops(-1).SetDelay(_startDelay);
    }

    public void Update()
    {
        if (rb == null || rb.bodyType != BodyKind.Kinematic) return;
        // Moved by velocity, not teleported: over this frame's physics steps the body glides to where
        // the path was last frame, and the engine keeps its contacts right on the way.
        float dt = Time.DeltaTime;
        rb.Velocity = _path != null && dt > 0f ? (_pathTarget - rb.Position) / dt : Vector2.Zero;
    }

    private IEnumerator BuzzLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (audioSource == null) yield break;
        audioSource.loop = true;
        audioSource.Play();
    }

    private void OnTimeScale(float value)
    {
        if (skeleton != null) skeleton.timeScale = animationSpeed * value;
    }

    public void Hurt()
    {
        _path?.Kill();
        _path = null;
        if (rb != null) rb.Velocity = Vector2.Zero;
        var go = GameObject;
        Transform.TweenScale(0f, outAnim).SetEase(Ease.InBack).OnComplete(() => { if (!go.IsDestroyed) go.SetActive(false); });
        explosionFX?.SetActive(true);
        audioSource?.Stop();
    }

    protected override void OnDisable()
    {
        audioSource?.Stop();
        if (entity != null) entity.OnTakeDamage -= _onHurt;
        if (_subscribed) GameContext.Of(World).SlowMotion.Changed -= _onTimeScale;
        _subscribed = false;
        _path?.Kill();
        _path = null;
    }
}
