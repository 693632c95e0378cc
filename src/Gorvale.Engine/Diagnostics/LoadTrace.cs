using System.Text;

namespace Gorvale.Engine.Diagnostics;

/// <summary>What a scene's build spends its time on.</summary>
public enum LoadPhase
{
    Other,
    SceneFile,
    TemplateFiles,
    Objects,
    Components,
    Fields,
    References,
    Wake,
    Announce,
    Starts,
}

/// <summary>
/// Where a frame that builds objects spends its time, phase by phase (each moment counted once, in the
/// innermost phase) and, for the components' own hooks, type by type, on the frames' own clock (the thread's
/// CPU time on Linux, which the machine's load does not inflate). Off unless a host turns it on for
/// measuring: then every switch reads the clock, a system call, which is too dear for play.
/// </summary>
public static class LoadTrace
{
    public static bool Enabled { get; set; }

    [ThreadStatic] private static long[]? _ticks;
    [ThreadStatic] private static Dictionary<Type, long>? _byType;
    [ThreadStatic] private static LoadPhase _current;
    [ThreadStatic] private static long _since;

    /// <summary>Counts the time since the last switch to the phase then running and makes <paramref name="phase"/> the running one; returns the one it replaced.</summary>
    public static LoadPhase Enter(LoadPhase phase)
    {
        if (!Enabled) return phase;
        var ticks = _ticks ??= new long[Enum.GetValues<LoadPhase>().Length];
        long now = FrameTimes.Now();
        if (_since != 0) ticks[(int)_current] += now - _since;
        _since = now;
        var previous = _current;
        _current = phase;
        return previous;
    }

    /// <summary>Counts <paramref name="started"/> to now against a component type's hooks.</summary>
    public static void AddHook(Type type, long started)
    {
        if (!Enabled) return;
        var byType = _byType ??= new Dictionary<Type, long>();
        byType[type] = byType.GetValueOrDefault(type) + FrameTimes.Now() - started;
    }

    public static long Stamp() => Enabled ? FrameTimes.Now() : 0;

    /// <summary>The phases over <paramref name="thresholdMs"/> in total since the last call, and the costliest component types; empty below it. Starts counting afresh.</summary>
    public static string TakeSummary(double thresholdMs = 0)
    {
        if (!Enabled || _ticks == null) return "";
        Enter(LoadPhase.Other);
        var ticks = _ticks;
        static double Ms(long nanos) => nanos / 1e6;
        long total = 0;
        for (int i = 1; i < ticks.Length; i++) total += ticks[i];
        var sb = new StringBuilder();
        if (Ms(total) >= thresholdMs)
        {
            sb.Append("building ").Append(Ms(total).ToString("0.00")).Append(" ms:");
            for (int i = 1; i < ticks.Length; i++)
                if (ticks[i] > 0) sb.Append(' ').Append((LoadPhase)i).Append(' ').Append(Ms(ticks[i]).ToString("0.00"));
            if (_byType is { Count: > 0 } byType)
            {
                sb.Append("; hooks by type:");
                foreach (var (type, t) in byType.OrderByDescending(p => p.Value).Take(8))
                    sb.Append(' ').Append(type.Name).Append(' ').Append(Ms(t).ToString("0.00"));
            }
        }
        Array.Clear(ticks);
        _byType?.Clear();
        _current = LoadPhase.Other;
        _since = 0;
        return sb.ToString();
    }
}
