namespace Gorvale.Engine.Tweening;

/// <summary>Tween of a float; as an angle (degrees) it turns the short way round.</summary>
public sealed class FloatTween : ValueTween<float>
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;

    internal FloatTween(Func<float> get, Action<float> set, float value, float duration, Ease ease, bool isAngle)
        : base(value, duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        IsAngle = isAngle;
    }

    /// <summary>Degrees; an absolute end is reached the short way round (at most 180° of travel).</summary>
    public bool IsAngle { get; }

    private protected override float Read() => _get();

    private protected override void Write(float value) => _set(Snapping ? MathF.Round(value) : value);

    private protected override float Interpolate(float from, float to, float amount) => from + (to - from) * amount;

    private protected override float Add(float a, float b) => a + b;

    private protected override float ResolveEnd(float start, float end) =>
        IsAngle && !IsRelative ? start + DeltaAngle(start, end) : end;

    /// <summary>Signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in -180..180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = ((to - from) % 360f + 540f) % 360f - 180f;
        return d == -180f && to > from ? 180f : d;
    }
}
