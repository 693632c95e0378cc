using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Disk work off the game thread: one worker runs the queued jobs one at a time, in the order they were
/// queued. A job queued under a key replaces a job with that key still waiting, in its place, so saving
/// one file many times writes only its newest content. A job that throws is logged and the queue goes on.
/// Once disposed, a job runs on the caller's thread, so a late write is never lost.
/// </summary>
public sealed class DiskQueue : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(string? key, Action job)> _waiting = new();
    private Thread? _worker;
    private bool _busy;
    private bool _disposed;

    /// <summary>Jobs queued and not yet finished (the running one included).</summary>
    public int Pending
    {
        get { lock (_gate) return _waiting.Count + (_busy ? 1 : 0); }
    }

    /// <summary>Jobs finished since the queue was made; tests and the benchmark read it.</summary>
    public long Completed { get; private set; }

    public void Enqueue(Action job, string? key = null)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (_gate)
        {
            if (_disposed)
            {
                RunLogged(job);
                return;
            }
            if (key != null)
            {
                for (int i = 0; i < _waiting.Count; i++)
                {
                    if (_waiting[i].key != key) continue;
                    _waiting[i] = (key, job);
                    return;
                }
            }
            _waiting.Add((key, job));
            if (_worker == null)
            {
                _worker = new Thread(Run) { IsBackground = true, Name = "Gorvale disk" };
                _worker.Start();
            }
            else Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every queued job has run, or the timeout passes; for quitting and tests, never the frame.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_waiting.Count > 0 || _busy)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Runs what is queued, then stops the worker.</summary>
    public void Dispose()
    {
        WaitForIdle(TimeSpan.FromSeconds(30));
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
    }

    private static void RunLogged(Action job)
    {
        try { job(); }
        catch (Exception e) { Log.Error("disk: a write failed: " + e); }
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (_gate)
            {
                while (_waiting.Count == 0)
                {
                    if (_disposed) return;
                    Monitor.Wait(_gate);
                }
                job = _waiting[0].job;
                _waiting.RemoveAt(0);
                _busy = true;
            }
            RunLogged(job);
            lock (_gate)
            {
                _busy = false;
                Completed++;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
