namespace Gorvale.Engine.Animation;

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on numbered tracks. Each frame: <see cref="Update"/>
/// advances time and raises callbacks, then <see cref="Apply"/> poses a skeleton. Tracks apply in ascending
/// order, so a higher track overrides a lower one for the properties it keys and leaves the rest alone.
/// Callbacks are raised after the state has been brought up to date, so they may start or clear animations.
/// </summary>
public sealed class AnimationState
{
    // A frame jump across more passes than this stops raising callbacks for the extra passes.
    private const int MaxPassesPerUpdate = 100;
    private const int MaxHandOversPerUpdate = 16;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<Notice> _notices = new();
    private readonly List<AnimationEvent> _eventScratch = new();
    private bool _draining;

    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies every track's time; 0 pauses the whole state.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Cross-fade seconds given to every new entry (<see cref="TrackEntry.MixDuration"/>); 0 cuts.</summary>
    public float DefaultMix { get; set; }

    /// <summary>One more than the highest track index used so far.</summary>
    public int TrackCount => _tracks.Count;

    /// <summary>Raised when any entry becomes current.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised each time any entry's loop completes, and once when a non-looping entry reaches its end.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for every event key any entry passes over.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Raised when any entry is replaced, cleared, or dropped from a queue.</summary>
    public event Action<TrackEntry>? End;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Starts the named animation on the track at once, replacing what plays there and anything queued.</summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Find(animationName), loop);

    public TrackEntry SetAnimation(int track, SkeletonAnimation animation, bool loop)
    {
        EnsureTrack(track);
        var entry = new TrackEntry(this, track, animation, loop, 0f, DefaultMix);
        var current = _tracks[track];
        if (current is not null)
        {
            DropQueue(current);
            if (current.IsPlaying)
                BeginMix(entry, current);
            EndEntry(current);
        }
        _tracks[track] = entry;
        BeginEntry(entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last entry of the track. With <paramref name="delay"/> &gt; 0 it starts
    /// when the previous entry has played that many seconds; with <paramref name="delay"/> ≤ 0 it starts when the
    /// previous entry's first pass ends, that many seconds early. On an empty track it starts after
    /// <paramref name="delay"/> seconds.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) =>
        AddAnimation(track, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int track, SkeletonAnimation animation, bool loop, float delay)
    {
        EnsureTrack(track);
        var last = _tracks[track];
        if (last is null)
        {
            var first = new TrackEntry(this, track, animation, loop, Math.Max(0f, delay), DefaultMix);
            _tracks[track] = first;
            BeginEntry(first);
            Drain();
            return first;
        }
        while (last.Next is not null)
            last = last.Next;
        var entry = new TrackEntry(this, track, animation, loop, delay, DefaultMix);
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops the track and drops its queue. The skeleton keeps the pose it had.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null)
            return;
        DropQueue(current);
        EndEntry(current);
        _tracks[track] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null)
                continue;
            DropQueue(current);
            EndEntry(current);
            _tracks[i] = null;
        }
        Drain();
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (times the time scales) and raises callbacks.</summary>
    public void Update(float deltaTime)
    {
        float scaled = Math.Max(0f, deltaTime) * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
                continue;
            if (entry.MixingFrom is { } from)
            {
                from.TrackTime += scaled * from.TimeScale;
                entry.MixTime += scaled;
            }

            float remaining = scaled;
            if (!entry.IsPlaying)
            {
                float waited = remaining * entry.TimeScale;
                if (waited < entry.Delay)
                {
                    entry.Delay -= waited;
                    continue;
                }
                remaining = entry.TimeScale > 0f ? (waited - entry.Delay) / entry.TimeScale : 0f;
                entry.Delay = 0f;
                Play(entry);
            }

            for (int handOvers = 0; ; handOvers++)
            {
                float step = remaining * entry.TimeScale;
                var next = entry.Next;
                if (next is not null && handOvers < MaxHandOversPerUpdate)
                {
                    float threshold = next.Delay > 0f ? next.Delay : entry.Animation.Duration + next.Delay;
                    if (entry.TrackTime + step >= threshold)
                    {
                        float used = Math.Max(0f, threshold - entry.TrackTime);
                        Advance(entry, used);
                        if (entry.TimeScale > 0f)
                            remaining = Math.Max(0f, remaining - used / entry.TimeScale);
                        entry.Next = null;
                        next.Delay = 0f;
                        BeginMix(next, entry);
                        EndEntry(entry);
                        _tracks[i] = next;
                        Play(next);
                        entry = next;
                        continue;
                    }
                }
                Advance(entry, step);
                break;
            }
        }
        Drain();
    }

    /// <summary>Poses the skeleton from every playing track, lowest first. Call <see cref="Skeleton.UpdateWorldTransform(in Microsoft.Xna.Framework.Matrix)"/> after.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry is null || !entry.IsPlaying)
                continue;
            float alpha = 1f;
            if (entry.MixingFrom is { } from)
            {
                float mix = entry.MixDuration > 0f ? Math.Min(1f, entry.MixTime / entry.MixDuration) : 1f;
                from.Animation.ApplyMixOut(skeleton, from.AnimationTime, 1f - mix, entry.MixShared);
                if (mix >= 1f)
                    entry.MixingFrom = null;
                else
                    alpha = mix;
            }
            entry.Animation.Apply(skeleton, entry.AnimationTime, alpha, MixBlend.Current);
        }
    }

    private SkeletonAnimation Find(string animationName) =>
        Data.FindAnimation(animationName)
        ?? throw new ArgumentException($"{Data.Name}: no animation named '{animationName}'.", nameof(animationName));

    private void EnsureTrack(int track)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        while (_tracks.Count <= track)
            _tracks.Add(null);
    }

    private void BeginEntry(TrackEntry entry)
    {
        if (entry.Delay <= 0f)
            Play(entry);
    }

    private void Play(TrackEntry entry)
    {
        entry.IsPlaying = true;
        if (entry.HasStartListener || Start is not null)
            _notices.Add(new Notice(NoticeKind.Start, entry, null));
    }

    /// <summary>
    /// Starts <paramref name="to"/> fading in over <paramref name="from"/>. Properties both key cross-fade; what
    /// only the old entry keyed fades back to the setup pose, so it does not freeze mid-pose.
    /// </summary>
    private static void BeginMix(TrackEntry to, TrackEntry from)
    {
        from.MixingFrom = null;
        from.MixShared = null;
        to.MixingFrom = from;
        to.MixTime = 0f;
        var outgoing = from.Animation.Timelines;
        var incoming = to.Animation.Timelines;
        var shared = new bool[outgoing.Length];
        for (int i = 0; i < outgoing.Length; i++)
        {
            for (int j = 0; j < incoming.Length && !shared[i]; j++)
                shared[i] = outgoing[i].Target == incoming[j].Target;
        }
        to.MixShared = shared;
    }

    private void EndEntry(TrackEntry entry)
    {
        entry.IsPlaying = false;
        entry.HasEnded = true;
        if (entry.HasEndListener || End is not null)
            _notices.Add(new Notice(NoticeKind.End, entry, null));
    }

    private void DropQueue(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            EndEntry(next);
            var after = next.Next;
            next.Next = null;
            next = after;
        }
    }

    /// <summary>Moves the entry's time forward and records the completions and event keys it passes.</summary>
    private void Advance(TrackEntry entry, float step)
    {
        if (step <= 0f)
            return;
        float previous = entry.TrackTime;
        float current = previous + step;
        entry.TrackTime = current;

        var animation = entry.Animation;
        bool wantEvents = animation.EventTimeline is not null && (entry.HasEventListener || Event is not null);
        bool wantComplete = entry.HasCompleteListener || Complete is not null;
        if (!wantEvents && !wantComplete)
            return;

        float duration = animation.Duration;
        if (duration <= 0f)
        {
            if (entry.Loop || previous <= 0f)
            {
                CollectEvents(entry, 0f, 0f, wantEvents);
                NoticeComplete(entry, wantComplete);
            }
            return;
        }

        if (!entry.Loop)
        {
            if (previous >= duration)
                return;
            CollectEvents(entry, previous, Math.Min(current, duration), wantEvents);
            if (current >= duration)
                NoticeComplete(entry, wantComplete);
            return;
        }

        int pass = (int)MathF.Floor(previous / duration);
        if ((pass + 1) * duration <= previous)
            pass++;
        else if (pass * duration > previous)
            pass--;
        float t = previous;
        for (int passes = 0; t < current && passes < MaxPassesPerUpdate; passes++)
        {
            float passStart = pass * duration;
            float passEnd = passStart + duration;
            float from = Math.Max(0f, t - passStart);
            if (current >= passEnd)
            {
                CollectEvents(entry, from, duration, wantEvents);
                NoticeComplete(entry, wantComplete);
                t = passEnd;
                pass++;
            }
            else
            {
                CollectEvents(entry, from, current - passStart, wantEvents);
                t = current;
            }
        }
    }

    /// <summary>Records the event keys in (from, to] of one pass, and a key at <paramref name="from"/> when the pass starts there.</summary>
    private void CollectEvents(TrackEntry entry, float from, float to, bool wanted)
    {
        if (!wanted)
            return;
        _eventScratch.Clear();
        entry.Animation.EventTimeline!.Collect(from, to, from <= 0f, _eventScratch);
        for (int i = 0; i < _eventScratch.Count; i++)
            _notices.Add(new Notice(NoticeKind.Event, entry, _eventScratch[i]));
    }

    private void NoticeComplete(TrackEntry entry, bool wanted)
    {
        if (wanted)
            _notices.Add(new Notice(NoticeKind.Complete, entry, null));
    }

    /// <summary>Raises recorded callbacks in order; callbacks that change tracks add to the same list.</summary>
    private void Drain()
    {
        if (_draining)
            return;
        _draining = true;
        try
        {
            for (int i = 0; i < _notices.Count; i++)
            {
                var notice = _notices[i];
                switch (notice.Kind)
                {
                    case NoticeKind.Start:
                        notice.Entry.RaiseStart();
                        Start?.Invoke(notice.Entry);
                        break;
                    case NoticeKind.Complete:
                        notice.Entry.RaiseComplete();
                        Complete?.Invoke(notice.Entry);
                        break;
                    case NoticeKind.Event:
                        notice.Entry.RaiseEvent(notice.Event!);
                        Event?.Invoke(notice.Entry, notice.Event!);
                        break;
                    case NoticeKind.End:
                        notice.Entry.RaiseEnd();
                        End?.Invoke(notice.Entry);
                        break;
                }
            }
        }
        finally
        {
            _notices.Clear();
            _draining = false;
        }
    }

    private enum NoticeKind
    {
        Start,
        Complete,
        Event,
        End,
    }

    private readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, AnimationEvent? Event);
}
