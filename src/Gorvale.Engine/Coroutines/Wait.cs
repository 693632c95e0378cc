namespace Gorvale.Engine.Coroutines;

/// <summary>What a routine can yield. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    public static readonly object NextFrame = new NextFrameWait();

    /// <summary>Resumes after the frame's late updates, before objects are destroyed.</summary>
    public static readonly object EndOfFrame = new EndOfFrameWait();

    /// <summary>Seconds of game time.</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds, realtime: false);

    /// <summary>Seconds of unscaled time (ignores the engine's time scale, e.g. while paused).</summary>
    public static WaitForSeconds RealSeconds(float seconds) => new(seconds, realtime: true);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitUntil While(Func<bool> condition) => new(() => !condition());

    private sealed class NextFrameWait { }

    private sealed class EndOfFrameWait { }
}

public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds, bool realtime = false) { Seconds = seconds; Realtime = realtime; }

    public float Seconds { get; }

    public bool Realtime { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }

    public Func<bool> Condition { get; }
}

/// <summary>Anything that can tell a routine to keep waiting (tweens, loads).</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>Where in the frame a routine resumes.</summary>
public enum CoroutinePhase { Frame, EndOfFrame }
