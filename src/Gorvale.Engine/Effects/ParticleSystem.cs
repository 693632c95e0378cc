using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>
/// Emits, moves and draws small sprites. Particles live in a pooled array of <see cref="maxParticles"/>
/// entries, so a running system allocates nothing. Runs on game time. Ranges are [min, max] pairs;
/// angles are degrees, sizes metres, speeds metres per second.
/// </summary>
public sealed class ParticleSystem : Component, IUpdatable, IRenderable, IContentCheck
{
    public string? CheckSettings(ContentLibrary content) => ArtCheck.Sprite(content, sprite);

    private Particle[] _particles = Array.Empty<Particle>();
    private bool[] _burstFired = Array.Empty<bool>();
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    private bool _stopPending;
    private GameRandom? _random;
    private string? _sprite;
    private TextureRegion? _region;
    private bool _resolved;
    private TextureRegion? _pixelRegion;
    private string _sortingLayer = "Effects";
    private int _sortingOrder;

    /// <summary>Seconds of one emission cycle.</summary>
    [Setting] public float duration { get; set; } = 5f;

    [Setting] public bool looping { get; set; } = true;

    /// <summary>Starts playing each time the component is enabled.</summary>
    [Setting] public bool playOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    [Setting] public float rateOverTime { get; set; } = 10f;

    [Setting] public List<ParticleBurst> bursts { get; set; } = new();

    [Setting] public Vector2 startLifetime { get; set; } = new(1f, 1f);

    [Setting] public Vector2 startSpeed { get; set; } = new(1f, 1f);

    [Setting] public Vector2 startSize { get; set; } = new(0.2f, 0.2f);

    [Setting] public Vector2 startRotation { get; set; } = Vector2.Zero;

    [Setting] public Vector2 angularVelocity { get; set; } = Vector2.Zero;

    /// <summary>Non-premultiplied colour at birth; blends to <see cref="endColor"/> at death.</summary>
    [Setting] public Color startColor { get; set; } = Color.White;

    [Setting] public Color endColor { get; set; } = Color.White;

    /// <summary>Size multiplier at birth (x) and at death (y).</summary>
    [Setting] public Vector2 sizeOverLifetime { get; set; } = Vector2.One;

    /// <summary>Fraction of the physics world's gravity applied to particles.</summary>
    [Setting] public float gravityModifier { get; set; }

    [Setting] public ParticleShape shape { get; set; } = ParticleShape.Cone;

    /// <summary>Metres; the circle's radius, or the cone's half-width at its base.</summary>
    [Setting] public float radius { get; set; }

    /// <summary>Half-angle of the cone in degrees around the emitter's up direction.</summary>
    [Setting] public float angle { get; set; } = 25f;

    [Setting] public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;

    [Setting] public int maxParticles { get; set; } = 200;

    /// <summary>Art name; null draws squares of <see cref="startColor"/>.</summary>
    [Setting]
    public string? sprite
    {
        get => _sprite;
        set { _sprite = value; _resolved = false; _region = null; }
    }

    [Setting]
    public string sortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value; SortingLayerIndex = SortingLayers.IndexOf(value); if (Awoken) Renderables.Of(World).Touch(); }
    }

    [Setting]
    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (Awoken) Renderables.Of(World).Touch(); }
    }

    /// <summary>Raised once after the system stopped emitting and its last particle died.</summary>
    public event Action<ParticleSystem>? stopped;

    /// <summary>Emitting: between <see cref="Play"/> and <see cref="Stop"/> or the end of a non-looping cycle.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>Live particles, for inspection; the first <see cref="ParticleCount"/> entries are valid.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int SortingLayerIndex { get; private set; } = SortingLayers.IndexOf("Effects");

    public int SortingOrder => _sortingOrder;

    public bool IsVisible => _count > 0;

    protected internal override void Awake()
    {
        // Its own stream, seeded from the world's, so effects do not shift the game's random draws frame to frame.
        _random = World.Random.Fork("particles:" + Transform.Path);
        EnsurePool();
    }

    protected internal override void OnEnable()
    {
        Renderables.Of(World).Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Renderables.Of(World).Remove(this);
        // A disabled system is silent: no particles and no pending notification.
        _emitting = false;
        _stopPending = false;
        _count = 0;
    }

    /// <summary>Starts a new cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsurePool();
        _time = 0f;
        _emitDebt = 0f;
        Array.Clear(_burstFired);
        _emitting = true;
        _stopPending = true;
    }

    /// <summary>Stops emitting; live particles play out, then <see cref="stopped"/> is raised.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, limited by <see cref="maxParticles"/>.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    public void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the system forward by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        EnsurePool();
        Age(seconds);
        if (_emitting) EmitOver(seconds);
        if (_stopPending && !_emitting && _count == 0)
        {
            _stopPending = false;
            stopped?.Invoke(this);
        }
    }

    private void EnsurePool()
    {
        int max = Math.Max(0, maxParticles);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            _count = Math.Min(_count, max);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
        if (_burstFired.Length != bursts.Count) _burstFired = new bool[bursts.Count];
    }

    private void Age(float dt)
    {
        var gravity = World.Physics.Gravity * gravityModifier;
        if (simulationSpace == ParticleSpace.Local) gravity = Rotate(gravity, -Transform.Rotation);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    private void EmitOver(float dt)
    {
        float length = MathF.Max(duration, 0.0001f);
        float end = _time + dt;
        _emitDebt += MathF.Max(rateOverTime, 0f) * dt;
        int fromRate = (int)_emitDebt;
        _emitDebt -= fromRate;
        Emit(fromRate);
        while (true)
        {
            float cycleEnd = MathF.Min(end, length);
            for (int b = 0; b < bursts.Count; b++)
            {
                if (_burstFired[b] || bursts[b].time > cycleEnd) continue;
                if (bursts[b].time >= length && end < length) continue;
                _burstFired[b] = true;
                Emit(bursts[b].count);
            }
            if (end < length) { _time = end; return; }
            if (!looping) { _time = length; _emitting = false; return; }
            end -= length;
            Array.Clear(_burstFired);
            if (end <= 0f) { _time = 0f; return; }
        }
    }

    private void Spawn()
    {
        var random = _random ??= new GameRandom(0);
        Vector2 offset, direction;
        switch (shape)
        {
            case ParticleShape.Circle:
            {
                float a = random.Range(0f, MathHelper.TwoPi);
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Square root keeps the points even over the disc's area.
                offset = direction * (radius * MathF.Sqrt(random.Value));
                break;
            }
            case ParticleShape.Cone:
            {
                float a = MathHelper.ToRadians(random.Range(-angle, angle));
                direction = new Vector2(-MathF.Sin(a), MathF.Cos(a));
                offset = new Vector2(random.Range(-radius, radius), 0f);
                break;
            }
            default:
            {
                float a = random.Range(0f, MathHelper.TwoPi);
                direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                offset = Vector2.Zero;
                break;
            }
        }
        var velocity = direction * random.Range(startSpeed.X, startSpeed.Y);
        float rotation = random.Range(startRotation.X, startRotation.Y);
        if (simulationSpace == ParticleSpace.World)
        {
            offset = Transform.TransformPoint(offset);
            velocity = Rotate(velocity, Transform.Rotation);
            rotation += Transform.Rotation;
        }
        _particles[_count++] = new Particle
        {
            Position = offset,
            Velocity = velocity,
            Rotation = rotation,
            AngularVelocity = random.Range(angularVelocity.X, angularVelocity.Y),
            StartSize = random.Range(startSize.X, startSize.Y),
            Lifetime = MathF.Max(random.Range(startLifetime.X, startLifetime.Y), 0.0001f),
        };
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float r = MathHelper.ToRadians(degrees);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public void Draw(RenderContext context)
    {
        if (!_resolved) { _region = _sprite == null ? null : context.Art.GetRegion(_sprite); _resolved = true; }
        var region = _region;
        if (region == null)
        {
            _pixelRegion ??= new TextureRegion("pixel", context.Pixel, new Rectangle(0, 0, 1, 1), new Vector2(0.5f), 1f);
            region = _pixelRegion;
        }
        float aspect = region.Source.Width > 0 ? region.Source.Height / (float)region.Source.Width : 1f;
        bool local = simulationSpace == ParticleSpace.Local;
        float baseRotation = local ? Transform.Rotation : 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            var c = Color.Lerp(startColor, endColor, t);
            float size = p.StartSize * MathHelper.Lerp(sizeOverLifetime.X, sizeOverLifetime.Y, t);
            var position = local ? Transform.TransformPoint(p.Position) : p.Position;
            context.DrawRegion(region, position, p.Rotation + baseRotation, new Vector2(size, size * aspect), Color.FromNonPremultiplied(c.R, c.G, c.B, c.A));
        }
    }
}
