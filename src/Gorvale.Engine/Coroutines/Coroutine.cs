using System.Collections;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Coroutines;

public enum CoroutineStatus { Running, Completed, Stopped, Faulted }

/// <summary>A running routine. Yield <c>null</c> for the next frame, or one of the <see cref="Wait"/> values.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public CoroutineStatus Status { get; internal set; } = CoroutineStatus.Running;

    public bool IsRunning => Status == CoroutineStatus.Running;

    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal CoroutinePhase Phase { get; set; } = CoroutinePhase.Frame;

    internal long ResumeFrame { get; set; }

    /// <summary>Ends it; it will not resume again.</summary>
    public void Stop()
    {
        if (Status == CoroutineStatus.Running) Status = CoroutineStatus.Stopped;
    }
}
