namespace Gorvale.Engine.Tweening;

/// <summary>
/// Tween of one value read and written through the target's accessors. A plain tween reads its start value
/// at its first update past the delay, so changes made to the target until then are honoured; a "from"
/// tween takes the present value as its end and jumps to the given value at once.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly T _given;
    private T _start;
    private T _end;
    private T _fromEnd;
    private bool _initialized;
    private float _lastProgress = float.NaN;

    private protected ValueTween(T value, float duration, Ease ease)
        : base(duration)
    {
        _given = value;
        Ease = ease;
    }

    /// <summary>The value it started from; known once it has started (or at once for a "from" tween).</summary>
    public T StartValue => _start;

    /// <summary>The value it ends at; known once it has started (or at once for a "from" tween).</summary>
    public T EndValue => _end;

    /// <summary>True once <see cref="StartValue"/> and <see cref="EndValue"/> are known.</summary>
    public bool IsStarted => _initialized;

    /// <summary>Runs from the given value to the value the target had when made a "from" tween.</summary>
    public bool IsFrom { get; private set; }

    private protected abstract T Read();

    private protected abstract void Write(T value);

    private protected abstract T Interpolate(T from, T to, float amount);

    private protected abstract T Add(T a, T b);

    /// <summary>Lets a subclass choose an equivalent end (for example the short way round for an angle).</summary>
    private protected virtual T ResolveEnd(T start, T end) => end;

    internal override void ApplyFrom(bool relative)
    {
        if (relative)
        {
            IsRelative = true;
        }

        IsFrom = true;
        _fromEnd = Read();
        SetUpFrom();
    }

    internal override void OnRelativeChanged()
    {
        if (IsFrom)
        {
            SetUpFrom();
        }
    }

    private void SetUpFrom()
    {
        T from = IsRelative ? Add(_fromEnd, _given) : _given;
        _start = from;
        _end = ResolveEnd(from, _fromEnd);
        _initialized = true;
        _lastProgress = 0f;
        Write(from);
    }

    private protected override void Render(float previous, float position, bool forward, bool fireCallbacks)
    {
        if (!_initialized)
        {
            if (!IsPastDelay(position, forward))
            {
                return;
            }

            _start = Read();
            _end = ResolveEnd(_start, IsRelative ? Add(_start, _given) : _given);
            _initialized = true;
        }

        float progress = EasedProgress(position, forward);
        if (progress == _lastProgress)
        {
            return;
        }

        _lastProgress = progress;
        Write(Interpolate(_start, _end, progress));
    }
}
