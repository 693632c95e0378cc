namespace Gorvale.Engine.Animation;

/// <summary>Event keys of an animation, in time order.</summary>
internal sealed class EventTimeline
{
    public EventTimeline(AnimationEvent[] events)
    {
        Events = events;
    }

    public AnimationEvent[] Events { get; }

    /// <summary>
    /// Adds the events keyed in (from, to], or [from, to] when <paramref name="includeFrom"/>: a frame fires the
    /// keys it reaches, and a pass's first frame also fires a key at its very start.
    /// </summary>
    public void Collect(float from, float to, bool includeFrom, List<AnimationEvent> into)
    {
        var events = Events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t < from || (t == from && !includeFrom))
                continue;
            if (t > to)
                break;
            into.Add(events[i]);
        }
    }
}
