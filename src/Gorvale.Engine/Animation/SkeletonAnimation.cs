namespace Gorvale.Engine.Animation;

/// <summary>A named animation of a skeleton: keyed bone and slot timelines and events over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    private static readonly AnimationEvent[] NoEvents = Array.Empty<AnimationEvent>();

    internal SkeletonAnimation(string name, float duration, Timeline[] timelines, EventTimeline? events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        EventTimeline = events;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    /// <summary>Event keys in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventTimeline?.Events ?? NoEvents;

    internal Timeline[] Timelines { get; }
    internal EventTimeline? EventTimeline { get; }

    /// <summary>Poses the skeleton as this animation is at <paramref name="time"/> seconds, wrapping when looped. Fires no events.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop) => Apply(skeleton, LocalTime(time, loop), 1f, MixBlend.Current);

    internal void Apply(Skeleton skeleton, float localTime, float alpha, MixBlend blend)
    {
        var timelines = Timelines;
        for (int i = 0; i < timelines.Length; i++)
            timelines[i].Apply(skeleton, localTime, alpha, blend);
    }

    /// <summary>
    /// Applies this animation as the outgoing side of a cross-fade: properties the incoming animation also keys
    /// are set in full (the incoming one blends over them), the rest fade from the setup pose by <paramref name="alpha"/>.
    /// </summary>
    internal void ApplyMixOut(Skeleton skeleton, float localTime, float alpha, bool[]? shared)
    {
        var timelines = Timelines;
        for (int i = 0; i < timelines.Length; i++)
        {
            if (shared is not null && shared[i])
                timelines[i].Apply(skeleton, localTime, 1f, MixBlend.Current);
            else
                timelines[i].Apply(skeleton, localTime, alpha, MixBlend.Setup);
        }
    }

    /// <summary>Time within one pass of the animation.</summary>
    internal float LocalTime(float trackTime, bool loop)
    {
        if (Duration <= 0f)
            return 0f;
        if (!loop)
            return Math.Clamp(trackTime, 0f, Duration);
        float t = trackTime % Duration;
        return t < 0f ? t + Duration : t;
    }

    public override string ToString() => Name;
}
