namespace Gorvale.Engine.Diagnostics;

/// <summary>
/// Bytes allocated on the game thread, by who allocated them: a component type's hook, a world system or
/// a part of the frame. Set on a world only to measure (the benchmark); unset, the frame pays one null check per call.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(Type type, string hook), (long bytes, int calls)> _bytes = new();

    public static long Mark() => GC.GetAllocatedBytesForCurrentThread();

    public void Add(object who, string hook, long mark)
    {
        long delta = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (delta <= 0) return;
        var key = (who as Type ?? who.GetType(), hook);
        _bytes.TryGetValue(key, out var sum);
        _bytes[key] = (sum.bytes + delta, sum.calls + 1);
    }

    public void Clear() => _bytes.Clear();

    /// <summary>The biggest allocators first.</summary>
    public IEnumerable<(string who, long bytes, int calls)> Top(int count) =>
        _bytes.OrderByDescending(p => p.Value.bytes).Take(count).Select(p => (p.Key.type.Name + "." + p.Key.hook, p.Value.bytes, p.Value.calls));
}
