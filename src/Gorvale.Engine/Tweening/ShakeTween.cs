using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>
/// Shakes a value around the value it had when the shake started and returns it there exactly at the end.
/// The path of the shake is drawn once, when the shake is made, from the runner's random source, so a seeded
/// run shakes the same way every time; replaying the shake repeats it.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector2>? _getVector;
    private readonly Action<Vector2>? _setVector;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;

    // Keyframe offsets from the origin; the first and the last are zero.
    private readonly Vector2[] _offsets;
    private Vector2 _origin;
    private bool _initialized;
    private float _lastProgress = float.NaN;

    internal ShakeTween(Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, Random random)
        : base(duration)
    {
        _getVector = get ?? throw new ArgumentNullException(nameof(get));
        _setVector = set ?? throw new ArgumentNullException(nameof(set));
        _offsets = BuildVectorOffsets(duration, strength, vibrato, randomness, fadeOut, random);
    }

    internal ShakeTween(Func<float> get, Action<float> set, float duration, float strength, int vibrato, float randomness, bool fadeOut, Random random)
        : base(duration)
    {
        _getFloat = get ?? throw new ArgumentNullException(nameof(get));
        _setFloat = set ?? throw new ArgumentNullException(nameof(set));
        _offsets = BuildFloatOffsets(duration, strength, vibrato, randomness, fadeOut, random);
    }

    /// <summary>Number of direction changes over the whole shake.</summary>
    public int Vibrations => _offsets.Length - 2;

    /// <summary>The value shaken around; known once the shake has started.</summary>
    public Vector2 Origin => _origin;

    /// <summary>Offset from the origin at eased progress <paramref name="progress"/> (0..1).</summary>
    public Vector2 OffsetAt(float progress)
    {
        float x = Math.Clamp(progress, 0f, 1f) * (_offsets.Length - 1);
        int i = Math.Min((int)x, _offsets.Length - 2);
        return Vector2.Lerp(_offsets[i], _offsets[i + 1], x - i);
    }

    private protected override void Render(float previous, float position, bool forward, bool fireCallbacks)
    {
        if (!_initialized)
        {
            if (!IsPastDelay(position, forward))
            {
                return;
            }

            _origin = _getVector != null ? _getVector() : new Vector2(_getFloat!(), 0f);
            _initialized = true;
        }

        float progress = EasedProgress(position, forward);
        if (progress == _lastProgress)
        {
            return;
        }

        _lastProgress = progress;
        Vector2 value = _origin + OffsetAt(progress);
        if (Snapping)
        {
            value = new Vector2(MathF.Round(value.X), MathF.Round(value.Y));
        }

        if (_setVector != null)
        {
            _setVector(value);
        }
        else
        {
            _setFloat!(value.X);
        }
    }

    // vibrato: direction changes per second; randomness: degrees (0..180) a new direction may stray from
    // the opposite of the last one.
    private static Vector2[] BuildVectorOffsets(float duration, Vector2 strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        int count = VibrationCount(duration, vibrato);
        var offsets = new Vector2[count + 2];
        float spread = Math.Clamp(randomness, 0f, 180f);
        float angle = (float)(random.NextDouble() * 360.0);
        for (int i = 1; i <= count; i++)
        {
            if (i > 1)
            {
                angle += 180f + (float)(random.NextDouble() * 2.0 - 1.0) * spread;
            }

            float radians = MathHelper.ToRadians(angle);
            float fade = Fade(i, count, fadeOut);
            offsets[i] = new Vector2(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y) * fade;
        }

        return offsets;
    }

    private static Vector2[] BuildFloatOffsets(float duration, float strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        int count = VibrationCount(duration, vibrato);
        var offsets = new Vector2[count + 2];
        float spread = Math.Clamp(randomness, 0f, 180f) / 180f;
        float sign = random.Next(2) == 0 ? -1f : 1f;
        for (int i = 1; i <= count; i++)
        {
            float size = 1f - (float)random.NextDouble() * spread * 0.5f;
            offsets[i] = new Vector2(sign * strength * size * Fade(i, count, fadeOut), 0f);
            sign = -sign;
        }

        return offsets;
    }

    private static int VibrationCount(float duration, int vibrato) =>
        Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * duration));

    private static float Fade(int i, int count, bool fadeOut) =>
        fadeOut ? (count - i + 1) / (float)count : 1f;
}
