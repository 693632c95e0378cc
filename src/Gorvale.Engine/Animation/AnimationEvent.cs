namespace Gorvale.Engine.Animation;

/// <summary>One keyed event of an animation. Created at load, so firing it allocates nothing.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(EventData data, float time)
    {
        Data = data;
        Time = time;
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public EventData Data { get; }
    public string Name => Data.Name;

    /// <summary>Seconds from the start of the animation.</summary>
    public float Time { get; }

    public int Int { get; internal set; }
    public float Float { get; internal set; }
    public string? String { get; internal set; }
}
