namespace Gorvale.Engine.Animation;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>. Entries are never reused,
/// so a caller may keep one; after <see cref="End"/> it no longer plays.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, SkeletonAnimation animation, bool loop, float delay, float mixDuration)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        MixDuration = mixDuration;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; }
    public SkeletonAnimation Animation { get; }
    public bool Loop { get; set; }

    /// <summary>Multiplies the state's time scale for this entry; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the entry started, growing past the duration (loops included).</summary>
    public float TrackTime { get; set; }

    /// <summary>
    /// For an entry that started an empty track: seconds still to wait before it plays. For a queued entry: when
    /// it starts, measured on the previous entry's track time (see <see cref="AnimationState.AddAnimation(int, string, bool, float)"/>).
    /// </summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry fades in over the one it replaced; 0 cuts.</summary>
    public float MixDuration { get; set; }

    /// <summary>True once the first pass has played to its end (and stays true while looping).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    /// <summary>True while the entry is current on its track and past its delay.</summary>
    public bool IsPlaying { get; internal set; }

    public bool HasEnded { get; internal set; }

    /// <summary>Time within the current pass, seconds.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Raised when the entry becomes current on its track.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised each time a loop completes, and once when a non-looping pass reaches its end.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for each event key the play passes over, once per pass.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Raised when the entry is replaced, cleared, or dropped from the queue.</summary>
    public event Action<TrackEntry>? End;

    internal TrackEntry? MixingFrom { get; set; }
    internal float MixTime { get; set; }

    /// <summary>Per timeline of <see cref="MixingFrom"/>: whether this entry keys the same property.</summary>
    internal bool[]? MixShared { get; set; }

    internal bool HasStartListener => Start is not null;
    internal bool HasCompleteListener => Complete is not null;
    internal bool HasEventListener => Event is not null;
    internal bool HasEndListener => End is not null;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => Event?.Invoke(this, e);
    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => Animation.Name;
}
