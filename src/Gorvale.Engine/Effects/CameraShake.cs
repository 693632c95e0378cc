using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Effects;

/// <summary>
/// The world's live camera impulses. Each frame, after late updates, it ages them on game time and
/// writes their sum into <see cref="Camera.ShakeOffset"/> of each camera shaken; a camera whose impulses
/// have all died gets a zero offset once and is then left alone. Registers itself as a world system on
/// first use.
/// </summary>
public sealed class CameraShake : IWorldSystem
{
    /// <summary>Live impulses kept at once; a new one beyond this replaces the most faded.</summary>
    public const int Capacity = 32;

    private struct Impulse
    {
        public Camera Camera;
        public float Amplitude, Frequency, Duration, Decay, Age;
        public float PhaseX1, PhaseX2, PhaseY1, PhaseY2;
    }

    private readonly Impulse[] _impulses = new Impulse[Capacity];
    private readonly List<Camera> _cameras = new();
    private readonly List<Vector2> _sums = new();
    private readonly GameRandom _random;
    private int _count;

    private CameraShake(int seed) { _random = new GameRandom(seed ^ 0x5a17); }

    public static CameraShake Of(World world)
    {
        var s = world.GetService<CameraShake>();
        if (s == null)
        {
            s = new CameraShake(world.Random.Seed);
            world.SetService(s);
            world.AddSystem(s);
        }
        return s;
    }

    public SystemPhase Phase => SystemPhase.LateUpdate;

    public int Order => 100;

    public int ActiveCount => _count;

    /// <summary>Starts an impulse on <paramref name="camera"/>; <paramref name="strength"/> scales its amplitude. Phases come from <paramref name="random"/> when given.</summary>
    public void Add(Camera camera, ShakeSetting setting, float strength = 1f, GameRandom? random = null)
    {
        if (setting.duration <= 0f || setting.amplitude == 0f || strength == 0f) return;
        var r = random ?? _random;
        int slot = _count < Capacity ? _count++ : MostFaded();
        _impulses[slot] = new Impulse
        {
            Camera = camera,
            Amplitude = setting.amplitude * strength,
            Frequency = setting.frequency,
            Duration = setting.duration,
            Decay = MathF.Max(setting.decay, 0f),
            PhaseX1 = r.Range(0f, MathHelper.TwoPi),
            PhaseX2 = r.Range(0f, MathHelper.TwoPi),
            PhaseY1 = r.Range(0f, MathHelper.TwoPi),
            PhaseY2 = r.Range(0f, MathHelper.TwoPi),
        };
    }

    /// <summary>Drops every impulse; the cameras get a zero offset on the next run.</summary>
    public void Clear() => _count = 0;

    public void Run(World world) => Advance(world.Clock.DeltaTime);

    /// <summary>Ages the impulses by <paramref name="seconds"/> and writes the offsets.</summary>
    public void Advance(float seconds)
    {
        for (int c = 0; c < _sums.Count; c++) _sums[c] = Vector2.Zero;
        int i = 0;
        while (i < _count)
        {
            ref var imp = ref _impulses[i];
            imp.Age += seconds;
            if (imp.Age >= imp.Duration || imp.Camera.IsDestroyed)
            {
                _impulses[i] = _impulses[--_count];
                _impulses[_count] = default;
                continue;
            }
            int index = _cameras.IndexOf(imp.Camera);
            if (index < 0) { index = _cameras.Count; _cameras.Add(imp.Camera); _sums.Add(Vector2.Zero); }
            _sums[index] += OffsetOf(in imp);
            i++;
        }
        for (int c = _cameras.Count - 1; c >= 0; c--)
        {
            var camera = _cameras[c];
            if (!camera.IsDestroyed) camera.ShakeOffset = _sums[c];
            if (_sums[c] == Vector2.Zero && !HasImpulse(camera))
            {
                _cameras.RemoveAt(c);
                _sums.RemoveAt(c);
            }
        }
    }

    private static Vector2 OffsetOf(in Impulse imp)
    {
        float envelope = MathF.Pow(1f - imp.Age / imp.Duration, imp.Decay);
        float w = MathHelper.TwoPi * imp.Frequency * imp.Age;
        // Two sines at unrelated rates per axis read as noise but stay smooth and bounded by the amplitude.
        float x = 0.6f * MathF.Sin(w + imp.PhaseX1) + 0.4f * MathF.Sin(w * 1.73f + imp.PhaseX2);
        float y = 0.6f * MathF.Sin(w * 1.11f + imp.PhaseY1) + 0.4f * MathF.Sin(w * 1.37f + imp.PhaseY2);
        return new Vector2(x, y) * (imp.Amplitude * envelope);
    }

    private bool HasImpulse(Camera camera)
    {
        for (int i = 0; i < _count; i++) if (_impulses[i].Camera == camera) return true;
        return false;
    }

    private int MostFaded()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            float left = 1f - _impulses[i].Age / _impulses[i].Duration;
            if (left < bestLeft) { bestLeft = left; best = i; }
        }
        return best;
    }
}
