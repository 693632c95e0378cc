namespace Gorvale.Services;

/// <summary>Callbacks held back to the next delivery, so a service's completion never runs inside the call that started it.</summary>
public sealed class CompletionQueue
{
    private List<Action> _pending = new();
    private List<Action> _delivering = new();

    public int Count => _pending.Count;

    public void Post(Action completion) => _pending.Add(completion);

    /// <summary>Runs what was posted before this call; what those post runs at the next delivery.</summary>
    public void Deliver()
    {
        (_pending, _delivering) = (_delivering, _pending);
        for (int i = 0; i < _delivering.Count; i++)
        {
            try { _delivering[i](); }
            catch (Exception e) { Gorvale.Engine.Diagnostics.Log.Error("game services: a completion failed: " + e); }
        }
        _delivering.Clear();
    }
}
