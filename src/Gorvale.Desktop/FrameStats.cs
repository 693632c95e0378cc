/*
 * Measures what the window's frames cost in allocated bytes and drawing time. BeginFrame charges
 * whatever the thread allocated since the preceding BeginFrame, so one delta spans a whole update
 * and draw, while BeginDraw and EndDraw bracket the drawing inside it. The calls must come from
 * one thread, because the byte counter is per thread. Nothing is counted until _frames passes
 * WarmUpFrames, and Summary turns the totals into averages.
 */
using System.Diagnostics;

namespace Gorvale.Desktop;

/// <summary>Figures of the window's frames: bytes allocated per frame and drawing time, after a warm-up.</summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 120;
    private long _frames;
    private long _lastBytes;
    private long _bytes;
    private long _drawStart;
    private readonly List<double> _drawMs = new(4096);

    /// <summary>Who allocates, once the warm-up is over.</summary>
    public Gorvale.Engine.Diagnostics.AllocationProbe? Probe => _frames > WarmUpFrames ? _probe : null;

    private readonly Gorvale.Engine.Diagnostics.AllocationProbe _probe = new();

    private long _lastEngineBytes, _engineBytes;
    private long _allocatingFrames;
    /// <summary>
    /// The capacity is reserved up front and BeginFrame stops adding once it is reached, so
    /// sampling never allocates and skews its own figures; the median then covers the first 65536
    /// counted frames.
    /// </summary>
    private readonly List<long> _ourBytes = new(1 << 16);

    /// <param name="engineBytes">the physics engine's own running total, told apart from ours</param>
    public void BeginFrame(long engineBytes)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_frames > WarmUpFrames)
        {
            _bytes += now - _lastBytes;
            _engineBytes += engineBytes - _lastEngineBytes;
            long ours = now - _lastBytes - (engineBytes - _lastEngineBytes);
            if (ours > 0) _allocatingFrames++;
            if (_ourBytes.Count < _ourBytes.Capacity) _ourBytes.Add(ours);
        }
        // The baselines move during the warm-up too, so the first counted delta covers one frame
        // and not the whole start.
        _lastBytes = now;
        _lastEngineBytes = engineBytes;
        _frames++;
    }

    private long _drawBytesStart, _drawBytes;

    public void BeginDraw()
    {
        _drawStart = Stopwatch.GetTimestamp();
        _drawBytesStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndDraw()
    {
        if (_frames > WarmUpFrames) _drawBytes += GC.GetAllocatedBytesForCurrentThread() - _drawBytesStart;
        if (_frames > WarmUpFrames && _drawMs.Count < _drawMs.Capacity) _drawMs.Add(Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);
    }

    private long MedianOurs()
    {
        if (_ourBytes.Count == 0) return 0;
        var sorted = _ourBytes.OrderBy(b => b).ToList();
        return sorted[sorted.Count / 2];
    }

    public string Summary()
    {
        // Counting begins with the 122nd BeginFrame, when _frames is already 121, hence the extra
        // 1: after 221 calls, 100 deltas were summed. Max keeps the divisor above zero in a short
        // run.
        long counted = Math.Max(1, _frames - WarmUpFrames - 1);
        var sorted = _drawMs.OrderBy(x => x).ToList();
        double median = sorted.Count > 0 ? sorted[sorted.Count / 2] : 0, p99 = sorted.Count > 0 ? sorted[(int)(sorted.Count * 0.99)] : 0;
        return $"frame stats: {counted} frames after warm-up, {_bytes / (double)counted:F1} bytes allocated per frame (update and draw; {_drawBytes / (double)counted:F1} of them drawing, {_engineBytes / (double)counted:F1} inside the physics engine); our code allocated in {_allocatingFrames} frames, median {MedianOurs()} B; drawing median {median:F2} ms, p99 {p99:F2} ms; {ResidentMemory.Describe()}"
            + "; allocating: " + string.Join(", ", _probe.Top(6).Select(t => $"{t.who} {t.bytes / (double)counted:F1} B/frame in {t.calls} calls"));
    }
}
