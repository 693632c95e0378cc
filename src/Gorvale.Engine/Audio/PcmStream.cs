namespace Gorvale.Engine.Audio;

/// <summary>
/// The chunks of one streamed voice between the file and the device: the worker fills them in order,
/// the game thread submits them in order. A new play or a stop starts a new generation, and a chunk
/// read for an older one is thrown away.
/// </summary>
internal sealed class PcmStream
{
    public const int ChunkBytes = 64 * 1024;
    private const int ChunkCount = 4;

    private readonly StreamedPcm _source;
    private readonly byte[][] _chunks = new byte[ChunkCount][];
    private readonly int[] _lengths = new int[ChunkCount];
    private readonly object _gate = new();
    private int _first, _filled;
    private long _position;
    private bool _loop, _active, _atEnd;
    private int _generation;

    public PcmStream(StreamedPcm source)
    {
        _source = source;
        for (int i = 0; i < ChunkCount; i++) _chunks[i] = new byte[ChunkBytes];
    }

    /// <summary>Starts reading after the clip's head (which the caller plays from memory).</summary>
    public void Start(bool loop)
    {
        lock (_gate)
        {
            _generation++;
            _first = _filled = 0;
            _loop = loop;
            _active = true;
            _position = _source.Head.Length;
            _atEnd = false;
            if (_position >= _source.DataBytes)
            {
                if (loop) _position = 0;
                else _atEnd = true;
            }
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            _generation++;
            _first = _filled = 0;
            _active = false;
        }
    }

    /// <summary>True when nothing is left to read and every chunk read has been taken.</summary>
    public bool Drained
    {
        get { lock (_gate) return _atEnd && _filled == 0; }
    }

    /// <summary>The next chunk in order, or false when none is ready; <see cref="Release"/> it once submitted.</summary>
    public bool TryPeek(out byte[] chunk, out int length)
    {
        lock (_gate)
        {
            if (_filled == 0) { chunk = Array.Empty<byte>(); length = 0; return false; }
            chunk = _chunks[_first];
            length = _lengths[_first];
            return true;
        }
    }

    public void Release()
    {
        lock (_gate)
        {
            if (_filled == 0) return;
            _first = (_first + 1) % ChunkCount;
            _filled--;
        }
    }

    /// <summary>Worker side: reads one chunk if there is room; false when there is nothing to do.</summary>
    public bool FillOne()
    {
        int slot, generation;
        long position;
        bool loop;
        lock (_gate)
        {
            if (!_active || _atEnd || _filled == ChunkCount) return false;
            slot = (_first + _filled) % ChunkCount;
            generation = _generation;
            position = _position;
            loop = _loop;
        }
        var chunk = _chunks[slot];
        int length = 0;
        bool end = false;
        while (length < chunk.Length)
        {
            int n = _source.Read(position, chunk.AsSpan(length));
            length += n;
            position += n;
            if (position >= _source.DataBytes)
            {
                // A loop goes on from the start within the same chunk, so the join is seamless.
                if (loop) position = 0;
                else { end = true; break; }
            }
            else if (n == 0) { end = true; break; }
        }
        lock (_gate)
        {
            if (generation != _generation) return true;
            if (length > 0)
            {
                _lengths[slot] = length;
                _filled++;
            }
            _position = position;
            _atEnd = end;
        }
        return true;
    }
}
