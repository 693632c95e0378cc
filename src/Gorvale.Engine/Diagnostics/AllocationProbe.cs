namespace Gorvale.Engine.Diagnostics;

/// <summary>
/// Bytes allocated on the game thread, by who allocated them: a component type's hook, a world system or
/// a part of the frame. Set on a world only to measure (the benchmark); unset, the frame pays one null check per call.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(Type type, string hook), (long bytes, int calls)> _bytes = new();
    private readonly Dictionary<(Type type, string hook), long> _slowest = new();
    private readonly Dictionary<(Type type, string hook), long> _total = new();

    public static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    /// <summary>The slowest single call of each hook, in stopwatch ticks, while <see cref="TimeCalls"/> is on.</summary>
    public bool TimeCalls { get; set; }

    private long _started;

    public void Add(object who, string hook, long mark)
    {
        long delta = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (TimeCalls)
        {
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - _started;
            var k = (who as Type ?? who.GetType(), hook);
            if (!_slowest.TryGetValue(k, out long worst) || ticks > worst) _slowest[k] = ticks;
            _total[k] = _total.GetValueOrDefault(k) + ticks;
        }
        if (delta <= 0) return;
        var key = (who as Type ?? who.GetType(), hook);
        _bytes.TryGetValue(key, out var sum);
        _bytes[key] = (sum.bytes + delta, sum.calls + 1);
    }

    /// <summary>Starts the clock of the next call; the world calls it with <see cref="Mark"/>.</summary>
    public long Start()
    {
        if (TimeCalls) _started = System.Diagnostics.Stopwatch.GetTimestamp();
        return Mark();
    }

    /// <summary>Where the time went: milliseconds in all calls of each hook.</summary>
    public IEnumerable<(string who, double ms)> Busiest(int count) =>
        _total.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key.type.Name + "." + p.Key.hook, p.Value * 1000.0 / System.Diagnostics.Stopwatch.Frequency));

    /// <summary>The slowest calls, in milliseconds.</summary>
    public IEnumerable<(string who, double ms)> Slowest(int count) =>
        _slowest.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key.type.Name + "." + p.Key.hook, p.Value * 1000.0 / System.Diagnostics.Stopwatch.Frequency));

    public void Clear() => _bytes.Clear();

    /// <summary>The biggest allocators first.</summary>
    public IEnumerable<(string who, long bytes, int calls)> Top(int count) =>
        _bytes.OrderByDescending(p => p.Value.bytes).Take(count).Select(p => (p.Key.type.Name + "." + p.Key.hook, p.Value.bytes, p.Value.calls));
}
