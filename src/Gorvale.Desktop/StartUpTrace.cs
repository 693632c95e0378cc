using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gorvale.Desktop;

/// <summary>
/// Where a process's start-up goes: a handful of named marks from the entry point to the first frame.
/// With GORVALE_FRAME_STATS=1 a headless run logs them.
/// </summary>
public static class StartUpTrace
{
    private static readonly long Origin = Stopwatch.GetTimestamp();
    private static readonly List<(string Name, long At)> Marks = new(16);

    public static void Mark(string name)
    {
        if (Marks.Count < 32) Marks.Add((name, Stopwatch.GetTimestamp()));
    }

    /// <summary>"name +ms" for each mark, from the entry point.</summary>
    public static string Describe()
    {
        var sb = new StringBuilder("start-up from the entry point:");
        long last = Origin;
        foreach (var (name, at) in Marks)
        {
            sb.Append(' ').Append(name).Append(" +").Append(Stopwatch.GetElapsedTime(last, at).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
            last = at;
        }
        return sb.Append(" ms").ToString();
    }
}
