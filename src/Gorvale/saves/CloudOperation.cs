using Gorvale.Core;
using Gorvale.Engine.Coroutines;
using Gorvale.Saves;

namespace Gorvale.Saves;

/// <summary>
/// The completion record of one asynchronous cloud operation: the services' callbacks fill it, and a
/// routine yields it to wait (checked once per frame, no time limit).
/// </summary>
public sealed class CloudOperation : IWaitable
{
    public bool isDone;
    public Status status = Status.started;
    public string message = "";
    /// <summary>For signing in: the player said no (now or before). Reported as failed, but no failure to tell them about.</summary>
    public bool declined;
    /// <summary>For saving: the record to fill with the merged state.</summary>
    public SaveData? saveData;

    /// <summary>Run once when the operation finishes (the slot queue starts its next operation).</summary>
    internal Action? whenDone;

    public bool KeepWaiting => !isDone;

    public (Status status, string message) Result => (status, message);

    public static CloudOperation Done(Status status, string message) => new() { isDone = true, status = status, message = message };

    public void Finish(Status finalStatus, string finalMessage)
    {
        if (isDone) return;
        status = finalStatus;
        message = finalMessage;
        isDone = true;
        var done = whenDone;
        whenDone = null;
        done?.Invoke();
    }
}
