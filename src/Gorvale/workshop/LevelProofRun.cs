namespace Gorvale.Workshop;

/// <summary>
/// One prove under way. The solver's side posts from any thread (<see cref="Post"/>, <see cref="Complete"/>);
/// the game thread sees the news only when its prover hands it over (<see cref="Pump"/>, once a frame), so
/// <see cref="Progress"/>, <see cref="Result"/> and the events change on the game thread alone.
/// </summary>
public sealed class LevelProofRun
{
    private readonly object _gate = new();
    private readonly CancellationTokenSource _cancel = new();
    private LevelProofProgress? _posted;
    private LevelProofResult? _completed;

    public LevelProofRun(string levelFile)
    {
        LevelFile = levelFile;
        Progress = new LevelProofProgress(0, 0, 0, "Starting");
    }

    public string LevelFile { get; }

    public LevelProofProgress Progress { get; private set; }

    /// <summary>Null while the prove runs.</summary>
    public LevelProofResult? Result { get; private set; }

    public bool IsRunning => Result == null;

    /// <summary>Raised on the game thread with each new report.</summary>
    public event Action<LevelProofProgress>? Progressed;

    /// <summary>Raised on the game thread once, when the prove has ended and whatever it writes is written.</summary>
    public event Action<LevelProofResult>? Finished;

    /// <summary>Set once the player cancelled; the solver's side stops at its next play.</summary>
    public CancellationToken Cancellation => _cancel.Token;

    public bool CancelRequested => _cancel.IsCancellationRequested;

    /// <summary>Stops the prove: no further plays, the workers ended, nothing written. The result still comes through <see cref="Finished"/>.</summary>
    public void Cancel()
    {
        if (Result != null) return;
        try { _cancel.Cancel(); }
        catch (AggregateException) { }
    }

    public void Post(LevelProofProgress progress)
    {
        lock (_gate) _posted = progress;
    }

    /// <summary>The prove's end; the first call wins.</summary>
    public void Complete(LevelProofResult result)
    {
        lock (_gate) _completed ??= result;
    }

    /// <summary>Hands what was posted to the game thread; true once the run has finished (its last pump).</summary>
    public bool Pump()
    {
        if (Result != null) return true;
        LevelProofProgress? posted;
        LevelProofResult? completed;
        lock (_gate)
        {
            posted = _posted;
            _posted = null;
            completed = _completed;
        }
        if (posted is { } p && p != Progress)
        {
            Progress = p;
            Progressed?.Invoke(p);
        }
        if (completed == null) return false;
        Result = completed;
        Finished?.Invoke(completed);
        return true;
    }
}
