namespace Gorvale.Services;

/// <summary>
/// Callbacks held back to the next delivery, so a service's completion never runs inside the call that
/// started it. Any thread may post; delivery runs on the game thread.
/// </summary>
public sealed class CompletionQueue
{
    private readonly object _gate = new();
    private List<Action> _pending = new();
    private List<Action> _delivering = new();

    public int Count
    {
        get { lock (_gate) return _pending.Count; }
    }

    public void Post(Action completion)
    {
        lock (_gate) _pending.Add(completion);
    }

    /// <summary>Posts a call of <paramref name="completion"/> with <paramref name="value"/>.</summary>
    public void Post<T>(Action<T> completion, T value) => Post(() => completion(value));

    /// <summary>Runs what was posted before this call; what those post runs at the next delivery.</summary>
    public void Deliver()
    {
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            (_pending, _delivering) = (_delivering, _pending);
        }
        for (int i = 0; i < _delivering.Count; i++)
        {
            try { _delivering[i](); }
            catch (Exception e) { Gorvale.Engine.Diagnostics.Log.Error("game services: a completion failed: " + e); }
        }
        _delivering.Clear();
    }
}
