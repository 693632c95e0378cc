namespace Gorvale.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. The sequence drives its tweens: played forwards they are brought up
/// to the playhead in the order they were added; played backwards, in reverse order, so each value returns
/// to what it was when its first tween started. A value at a given time is the same whichever way the
/// playhead came. Callbacks fire when the playhead passes them going forwards.
/// Its ease (linear unless set) warps the whole timeline; each tween keeps its own ease too.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private float _lastStart;
    private float _intervalEnd;
    private float _timeline;
    private bool _timelineRendered;

    // True while the playhead rests at the start, so callbacks placed at 0 fire on the next forward play.
    private bool _atStart = true;

    internal Sequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Length of the timeline in seconds: the end of its last tween, callback or interval.</summary>
    public override float Duration
    {
        get
        {
            float end = _intervalEnd;
            for (int i = 0; i < _items.Count; i++)
            {
                SequenceItem item = _items[i];
                float itemEnd = item.Tween is { } t ? item.Start + t.FullDuration : item.Start;
                if (itemEnd > end)
                {
                    end = itemEnd;
                }
            }

            return end;
        }
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start time of the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atTime"/> seconds; its own delay counts from there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckTime(atTime);
        if (!tween.IsActive)
        {
            throw new ArgumentException("A killed tween cannot join a sequence.", nameof(tween));
        }

        if (tween.Parent != null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }

        for (Tween? t = this; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
            {
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
            }
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops for ever cannot be placed in a sequence.", nameof(tween));
        }

        tween.Parent = this;
        _items.Add(new SequenceItem(atTime, tween, null));
        _lastStart = atTime;
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _intervalEnd = Duration + seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead passes <paramref name="atTime"/> going forwards.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atTime);
        _items.Add(new SequenceItem(atTime, null, callback));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the present end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.Kill();
        }
    }

    private protected override void Render(float previous, float position, bool forward, bool fireCallbacks)
    {
        if (!IsPastDelay(position, forward))
        {
            if (_timelineRendered)
            {
                RenderTimeline(0f, false, fireCallbacks);
            }

            return;
        }

        float d = Duration;
        float t = LoopTime(position, out int loop);
        LoopTime(previous, out int previousLoop);
        if (loop != previousLoop && d > 0f)
        {
            bool yoyo = LoopType == LoopType.Yoyo;
            bool oddLoop = (previousLoop & 1) == 1;
            if (loop > previousLoop)
            {
                // Finish the loop that was playing, then start the new one.
                float end = yoyo && oddLoop ? 0f : d;
                RenderTimeline(end, !(yoyo && oddLoop), fireCallbacks);
                if (!yoyo)
                {
                    RenderTimeline(0f, false, false);
                }
            }
            else
            {
                float start = yoyo && oddLoop ? d : 0f;
                RenderTimeline(start, yoyo && oddLoop, fireCallbacks);
                if (!yoyo)
                {
                    RenderTimeline(d, true, false);
                }
            }
        }

        float eased = Ease == Ease.Linear || d <= 0f ? t : d * Easing.Evaluate(Ease, t / d);
        bool towardsEnd = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? !forward : forward;
        RenderTimeline(eased, towardsEnd, fireCallbacks);
    }

    private void RenderTimeline(float to, bool forwardHint, bool fireCallbacks)
    {
        float from = _timeline;
        bool forward = to > from || (to == from && forwardHint);
        _timeline = to;
        _timelineRendered = true;
        if (forward)
        {
            bool wasAtStart = _atStart;
            _atStart = false;
            for (int i = 0; i < _items.Count; i++)
            {
                SequenceItem item = _items[i];
                if (item.Tween is { } child)
                {
                    float local = to - item.Start;
                    if (child.IsActive && (local >= 0f || child.Rendered))
                    {
                        child.MoveTo(local, true, fireCallbacks);
                    }
                }
                else if (fireCallbacks && item.Start <= to && (item.Start > from || wasAtStart))
                {
                    item.Callback!();
                }
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                SequenceItem item = _items[i];
                if (item.Tween is { } child && child.IsActive && child.Rendered)
                {
                    child.MoveTo(to - item.Start, false, fireCallbacks);
                }
            }

            if (to <= 0f)
            {
                _atStart = true;
            }
        }
    }

    private static void CheckTime(float atTime)
    {
        if (!(atTime >= 0f) || float.IsPositiveInfinity(atTime))
        {
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "Times in a sequence are finite seconds, 0 or more.");
        }
    }
}
