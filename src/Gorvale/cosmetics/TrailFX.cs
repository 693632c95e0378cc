using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Cosmetics;

/// <summary>
/// The switch between a poop's three trails: the one of the game's trail kind is shown, and its
/// particles flow only while the poop flies faster than <see cref="minSpeed"/>, so a poop waiting on
/// the flinger or lying in the bucket leaves nothing behind.
/// </summary>
public sealed class TrailFX : Component, IUpdatable
{
    [Setting] public GameObject? original, magic, fiery;
    /// <summary>Metres per second below which the trail stops emitting.</summary>
    [Setting] public float minSpeed = 2f;

    private readonly Action<TrailEffect> _onChange;
    private Rigidbody? _body;
    private GameObject? _shown;
    private ParticleSystem? _particles;

    public TrailFX() { _onChange = OnTrailFXChange; }

    private GameContext Context => GameContext.Of(World);

    protected override void OnEnable()
    {
        Context.GameEvents.TrailChanged += _onChange;
        _body ??= GetComponentInParent<Rigidbody>();
        OnTrailFXChange(Context.Game?.trailEffect ?? TrailEffect.original);
    }

    protected override void OnDisable() => Context.GameEvents.TrailChanged -= _onChange;

    private void OnTrailFXChange(TrailEffect kind)
    {
        original?.SetActive(false);
        fiery?.SetActive(false);
        magic?.SetActive(false);
        _shown = kind switch
        {
            TrailEffect.magic => magic,
            TrailEffect.fiery => fiery,
            _ => original,
        };
        _shown?.SetActive(true);
        _particles = _shown?.GetComponent<ParticleSystem>();
    }

    public void Update()
    {
        var particles = _particles;
        if (particles == null) return;
        bool flying = _body != null && _body.Velocity.LengthSquared() > minSpeed * minSpeed;
        if (flying && !particles.IsPlaying) particles.Play();
        else if (!flying && particles.IsPlaying) particles.Stop();
    }
}
