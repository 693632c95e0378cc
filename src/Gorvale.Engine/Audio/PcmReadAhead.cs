namespace Gorvale.Engine.Audio;

/// <summary>
/// One worker that keeps every playing stream's read-ahead full, so the game thread only ever hands
/// chunks already in memory to the device. It sleeps until a stream has room or starts.
/// </summary>
internal sealed class PcmReadAhead : IDisposable
{
    private readonly List<PcmStream> _streams = new();
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private volatile bool _stopping;

    public void Add(PcmStream stream)
    {
        lock (_streams)
        {
            _streams.Add(stream);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Sound read-ahead", Priority = ThreadPriority.AboveNormal };
                _thread.Start();
            }
        }
        Wake();
    }

    public void Remove(PcmStream stream)
    {
        lock (_streams) _streams.Remove(stream);
    }

    public void Wake()
    {
        try { _wake.Set(); } catch (ObjectDisposedException) { }
    }

    private void Run()
    {
        var round = new List<PcmStream>();
        while (!_stopping)
        {
            round.Clear();
            lock (_streams) round.AddRange(_streams);
            bool any = false;
            foreach (var stream in round)
                while (stream.FillOne()) any = true;
            // A stream whose reads fail keeps asking: the timeout stops that from spinning.
            if (!any) _wake.WaitOne(250);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        Wake();
        _thread?.Join(1000);
        lock (_streams) _streams.Clear();
    }
}
