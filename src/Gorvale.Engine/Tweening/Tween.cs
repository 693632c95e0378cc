namespace Gorvale.Engine.Tweening;

/// <summary>
/// Handle of one animation. Its time runs from 0 to <see cref="FullDuration"/>: first the delay, then the loops.
/// A top-level tween is advanced by the <see cref="TweenRunner"/> that made it, on game time unless
/// <see cref="IsUnscaled"/>; a tween placed in a <see cref="Sequence"/> is driven by that sequence only.
/// Settings are chained through <see cref="TweenChain"/>.
/// </summary>
/// <remarks>
/// A tween is never reused for another animation once killed, so a kept handle can only go stale by
/// reporting <see cref="IsActive"/> false.
/// </remarks>
public abstract class Tween
{
    private readonly float _duration;
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onRewind;
    private Action? _onKill;
    private float _position;
    private bool _rendered;
    private bool _complete;
    private bool _playing = true;
    private bool _backwards;
    private bool _active = true;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be a finite number of seconds, 0 or more.");
        }

        _duration = duration;
    }

    /// <summary>Seconds of one loop, without the delay. A sequence's is the length of its timeline.</summary>
    public virtual float Duration => _duration;

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>The given value is an offset from the value the tween starts from.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Advanced by the runner's unscaled time instead of game time.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Written values are rounded to whole units.</summary>
    public bool Snapping { get; internal set; }

    /// <summary>Killed when it completes (true unless changed). Kept tweens stay at their end, paused.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Delay plus all loops, in seconds; infinite when looping for ever.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds played past the delay, over all loops.</summary>
    public float Elapsed => Math.Max(0f, _position - Delay);

    /// <summary>False once killed; a killed tween never runs again.</summary>
    public bool IsActive => _active;

    /// <summary>Alive, not paused and not resting at the end it was played towards.</summary>
    public bool IsPlaying => _active && (Parent is { } parent ? parent.IsPlaying : _playing);

    public bool IsBackwards => _backwards;

    /// <summary>At its end after playing forwards there.</summary>
    public bool IsComplete => _complete;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool Rendered => _rendered;

    /// <summary>Position on the tween's own clock, delay included.</summary>
    internal float Position => _position;

    /// <summary>Plays forwards from where it is; does nothing at the end.</summary>
    public void PlayForward()
    {
        _backwards = false;
        SetPlaying(true);
    }

    /// <summary>Plays backwards from where it is towards the start; does nothing at the start.</summary>
    public void PlayBackwards()
    {
        _backwards = true;
        SetPlaying(true);
    }

    /// <summary>Back to the start without the rewind callback, then plays forwards.</summary>
    public void Restart()
    {
        if (!_active)
        {
            return;
        }

        _backwards = false;
        MoveTo(0f, false, false);
        _complete = false;
        _playing = true;
    }

    /// <summary>Back to the start (values as before it played) and paused; fires the rewind callback if it moved.</summary>
    public void Rewind()
    {
        if (!_active)
        {
            return;
        }

        _backwards = false;
        MoveTo(0f, false, true);
        _playing = false;
    }

    /// <summary>Jumps to the end, firing the completion callback; then killed if <see cref="AutoKill"/>. Ignored when looping for ever.</summary>
    public void Complete()
    {
        if (!_active || Loops < 0)
        {
            return;
        }

        _backwards = false;
        MoveTo(FullDuration, true, true);
    }

    /// <summary>Jumps to <paramref name="time"/> seconds past the delay; paused unless <paramref name="andPlay"/>.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!_active)
        {
            return;
        }

        float target = Delay + time;
        MoveTo(target, target >= _position, true);
        if (_active)
        {
            SetPlaying(andPlay);
        }
    }

    /// <summary>Stops the tween for good where it is, or at its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active)
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (!_active)
            {
                return;
            }
        }

        _active = false;
        _playing = false;
        OnKilled();
        _onKill?.Invoke();
    }

    internal void AddOnComplete(Action action) => _onComplete += action;

    internal void AddOnUpdate(Action action) => _onUpdate += action;

    internal void AddOnRewind(Action action) => _onRewind += action;

    internal void AddOnKill(Action action) => _onKill += action;

    internal void SetPlaying(bool play)
    {
        if (!_active)
        {
            return;
        }

        if (play && (_backwards ? _position <= 0f : _complete))
        {
            _playing = false;
            return;
        }

        _playing = play;
    }

    /// <summary>One frame of the runner.</summary>
    internal void Advance(float deltaTime)
    {
        if (!_active || !_playing || Parent != null)
        {
            return;
        }

        MoveTo(_backwards ? _position - deltaTime : _position + deltaTime, !_backwards, true);
    }

    /// <summary>
    /// Puts the tween at <paramref name="position"/> (clamped to 0..FullDuration) and writes its values.
    /// <paramref name="forward"/> tells which end a move of zero length heads for.
    /// </summary>
    internal void MoveTo(float position, bool forward, bool fireCallbacks)
    {
        float full = FullDuration;
        if (position > full)
        {
            position = full;
        }

        if (!(position > 0f))
        {
            position = 0f;
        }

        float previous = _position;
        bool atEnd = position >= full;
        if (position == previous && _rendered && !(forward && atEnd && !_complete))
        {
            return;
        }

        _position = position;
        Render(previous, position, forward, fireCallbacks);
        _rendered = true;

        bool reachedEnd = forward && atEnd && !_complete;
        bool reachedStart = !forward && position <= 0f && previous > 0f;
        if (!atEnd)
        {
            _complete = false;
        }

        if (reachedEnd)
        {
            _complete = true;
        }

        if ((reachedEnd || reachedStart) && Parent == null)
        {
            _playing = false;
        }

        if (fireCallbacks)
        {
            _onUpdate?.Invoke();
            if (reachedEnd)
            {
                _onComplete?.Invoke();
            }

            if (reachedStart)
            {
                _onRewind?.Invoke();
            }
        }

        // A completion callback may have replayed the tween; only a tween still resting at its end is freed.
        if (reachedEnd && Parent == null && AutoKill && _active && _complete && !_playing)
        {
            Kill();
        }
    }

    /// <summary>Writes the tween's values for <paramref name="position"/>.</summary>
    private protected abstract void Render(float previous, float position, bool forward, bool fireCallbacks);

    private protected virtual void OnKilled()
    {
    }

    internal virtual void ApplyFrom(bool relative) =>
        throw new InvalidOperationException($"{GetType().Name} cannot start from a given value.");

    internal virtual void OnRelativeChanged()
    {
    }

    /// <summary>True once the position has passed the delay (or reached it heading forwards).</summary>
    private protected bool IsPastDelay(float position, bool forward) =>
        position > Delay || (forward && position >= Delay);

    /// <summary>Time inside the current loop, 0..Duration, with yoyo loops mirrored.</summary>
    private protected float LoopTime(float position, out int loop)
    {
        loop = 0;
        float d = Duration;
        float t = position - Delay;
        if (t <= 0f || d <= 0f)
        {
            return 0f;
        }

        if (Loops > 0 && t >= d * Loops)
        {
            loop = Loops - 1;
            t = d;
        }
        else
        {
            loop = (int)(t / d);
            t -= loop * d;
            if (t > d)
            {
                t = d;
            }
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = d - t;
        }

        return t;
    }

    /// <summary>Eased progress 0..1 of the current loop.</summary>
    private protected float EasedProgress(float position, bool forward)
    {
        float d = Duration;
        if (d <= 0f)
        {
            return IsPastDelay(position, forward) ? 1f : 0f;
        }

        return Easing.Evaluate(Ease, LoopTime(position, out _) / d);
    }
}
