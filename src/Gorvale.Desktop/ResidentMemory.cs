/*
 * Builds a one-line memory report from the process counters, the garbage collector and, for the
 * driver's share, a walk through /proc/self/smaps. Describe calls DriverKilobytes, which asks
 * IsDriverLibrary about each mapping. Where smaps is missing, only the driver figure is zero.
 */
using System.Globalization;

namespace Gorvale.Desktop;

/// <summary>The process's resident memory, and how much of it is the graphics driver's libraries (Linux; zeros elsewhere).</summary>
public static class ResidentMemory
{
    // Libraries of the OpenGL stack: Mesa's drivers, LLVM (its software renderer's compiler), GL and GLX.
    private static readonly string[] DriverMarks = { "dri", "gallium", "libLLVM", "libGL", "libGLX", "libEGL", "mesa", "swrast" };

    public static string Describe()
    {
        var p = System.Diagnostics.Process.GetCurrentProcess();
        p.Refresh();
        double mib = 1024.0 * 1024.0;
        var gc = GC.GetGCMemoryInfo();
        return string.Format(CultureInfo.InvariantCulture, "resident {0:F0} MiB (peak {1:F0} MiB), graphics driver libraries {2:F0} MiB, managed heap {3:F0} MiB ({4:F0} MiB committed)",
            p.WorkingSet64 / mib, p.PeakWorkingSet64 / mib, DriverKilobytes() / 1024.0, GC.GetTotalMemory(false) / mib, gc.TotalCommittedBytes / mib);
    }

    /// <summary>
    /// A mark may match anywhere in the path, folders included, and case counts:
    /// "/usr/lib/dri/x.so" matches through "dri".
    /// </summary>
    public static bool IsDriverLibrary(string path) => DriverMarks.Any(m => path.Contains(m, StringComparison.Ordinal));

    private static long DriverKilobytes()
    {
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return 0;
        long total = 0;
        bool driver = false;
        try
        {
            foreach (var line in File.ReadLines(smaps))
            {
                // A mapping's header starts with its address range, such as "7f10-7f20", and its
                // figures follow on their own lines. The hyphen is needed because "AnonHugePages:"
                // also starts with a hex digit.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    int slash = line.IndexOf('/');
                    var path = slash >= 0 ? line[slash..] : "";
                    driver = IsDriverLibrary(path);
                }
                else if (driver && line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) total += kb;
                }
            }
        }
        catch (IOException) { return 0; }
        return total;
    }
}
