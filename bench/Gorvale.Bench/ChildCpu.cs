using System.Runtime.InteropServices;

namespace Gorvale.Bench;

/// <summary>
/// CPU time (user and system, every thread) of the child processes this process has waited for (Linux):
/// the difference around one child's run is that child's CPU, start-up and all.
/// </summary>
internal static partial class ChildCpu
{
    private const int RusageChildren = -1;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long Seconds;
        public long Microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User;
        public TimeVal System;
        // The rest of struct rusage: fourteen longs.
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetRUsage(int who, out RUsage usage);

    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return GetRUsage(RusageChildren, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Seconds of CPU used so far by the children waited for; 0 where it cannot be read.</summary>
    public static double Seconds()
    {
        if (!IsAvailable || GetRUsage(RusageChildren, out var u) != 0) return 0;
        return u.User.Seconds + u.User.Microseconds / 1e6 + u.System.Seconds + u.System.Microseconds / 1e6;
    }
}
