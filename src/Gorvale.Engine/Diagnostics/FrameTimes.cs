using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gorvale.Engine.Diagnostics;

/// <summary>
/// How long the game thread worked on each frame, for the run's report. On Linux it is the thread's own
/// CPU time, which a loaded machine does not inflate; elsewhere wall time. Kept as a histogram so that
/// a run of any length records every frame without allocating.
/// </summary>
public sealed class FrameTimes
{
    // 1 µs buckets up to 10 ms, then 100 µs buckets up to 1 s; the worst frame is kept exactly.
    private const int FineMicros = 10_000;
    private const int CoarseStep = 100;
    private const int Buckets = FineMicros + (1_000_000 - FineMicros) / CoarseStep + 1;

    private readonly int[] _counts = new int[Buckets];
    private long _frames;
    private long _maxNanos;
    private long _totalNanos;
    private long _started;
    private DateTime _firstFrameDone;

    /// <summary>"cpu" when frames are measured in the thread's CPU time, "wall" otherwise.</summary>
    public string Clock => ThreadCpu.IsAvailable ? "cpu" : "wall";

    public long Frames => _frames;

    public static long Now() => ThreadCpu.IsAvailable ? ThreadCpu.Nanoseconds() : Stopwatch.GetTimestamp() * (1_000_000_000L / Stopwatch.Frequency);

    public void Begin() => _started = Now();

    /// <summary>Counts the frame since <see cref="Begin"/>; returns its nanoseconds.</summary>
    public long End()
    {
        long nanos = Now() - _started;
        Add(nanos);
        return nanos;
    }

    /// <summary>True when <see cref="Lap"/> may stand for <see cref="Begin"/> and <see cref="End"/>: a wait costs no CPU time.</summary>
    public bool CanLap => ThreadCpu.IsAvailable;

    /// <summary>
    /// Counts the frame since the last lap (or <see cref="Begin"/>) and starts the next: one clock read per
    /// frame instead of two, where reading the thread's clock is a system call that costs a cheap frame a tenth.
    /// </summary>
    public long Lap()
    {
        long now = Now();
        long nanos = now - _started;
        _started = now;
        Add(nanos);
        return nanos;
    }

    /// <summary>Adds one frame of <paramref name="nanos"/> of work.</summary>
    public void Add(long nanos)
    {
        if (nanos < 0) nanos = 0;
        long micros = nanos / 1000;
        int bucket = micros < FineMicros ? (int)micros : (int)Math.Min(Buckets - 1, FineMicros + (micros - FineMicros) / CoarseStep);
        _counts[bucket]++;
        if (_frames == 0) _firstFrameDone = DateTime.UtcNow;
        _frames++;
        _totalNanos += nanos;
        if (nanos > _maxNanos) _maxNanos = nanos;
    }

    public double MaxMs => _maxNanos / 1e6;

    /// <summary>The frame time below which <paramref name="fraction"/> of frames fall, in ms (bucket's upper edge, capped by the worst frame).</summary>
    public double PercentileMs(double fraction)
    {
        if (_frames == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * _frames));
        long seen = 0;
        for (int i = 0; i < Buckets; i++)
        {
            seen += _counts[i];
            if (seen < rank) continue;
            if (i == Buckets - 1) return MaxMs;
            double upperMicros = i < FineMicros ? i + 1 : FineMicros + (i - FineMicros + 1) * (double)CoarseStep;
            return Math.Min(upperMicros / 1000.0, MaxMs);
        }
        return MaxMs;
    }

    /// <summary>The report's value: median, 99th percentile, worst frame and all frames in ms, and which clock.</summary>
    public Dictionary<string, object>? Summary()
    {
        if (_frames == 0) return null;
        return new Dictionary<string, object>
        {
            ["median"] = Math.Round(PercentileMs(0.5), 3),
            ["p99"] = Math.Round(PercentileMs(0.99), 3),
            ["max"] = Math.Round(MaxMs, 3),
            ["total"] = Math.Round(_totalNanos / 1e6, 1),
            ["clock"] = Clock,
            ["startUp"] = Math.Round(StartUpSeconds * 1000, 1),
        };
    }

    /// <summary>
    /// Wall seconds from the process's start, as the system records it (to a hundredth of a second on
    /// Linux), to the end of the first frame counted: the runtime's start, the content, the first scene.
    /// </summary>
    public double StartUpSeconds
    {
        get
        {
            if (_frames == 0) return 0;
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (_firstFrameDone - self.StartTime.ToUniversalTime()).TotalSeconds);
        }
    }

    private static class ThreadCpu
    {
        private const int ClockThreadCpuTime = 3;

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static readonly bool IsAvailable = OperatingSystem.IsLinux() && Probe();

        private static bool Probe()
        {
            try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
        }

        public static long Nanoseconds() => ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;
    }
}
