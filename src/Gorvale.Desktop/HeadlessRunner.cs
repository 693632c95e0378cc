using Gorvale.Audio;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Desktop;

/// <summary>The game loop without a window: fixed 1/60 s frames as fast as the machine goes, nothing drawn.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Default bound when no stop condition is given, so a headless run always ends.</summary>
    public const double DefaultSeconds = 60.0;

    /// <param name="compactAfterStartUp">
    /// False for a worker that plays run after run: handing the memory back to the system only for the
    /// next run to fault it in again costs more than the run.
    /// </param>
    /// <param name="sounds">A sound bank an earlier run of this process made, to share.</param>
    public static int Run(GameSession session, bool compactAfterStartUp = true, SoundGeneration? sounds = null)
    {
        session.BeginSounds(silent: true, sounds);
        if (!session.Start()) { session.WriteReport(); return 1; }
        if (compactAfterStartUp) GameSession.CompactAfterStartUp();
        StartUpTrace.Mark("compacted");
        var o = session.Options;
        double bound = o.Seconds ?? (o.Frames != null ? double.MaxValue : session.Replay != null ? ReplayCommand.DefaultSeconds : DefaultSeconds);
        if (o.Screenshot != null) Log.Warning("A headless run draws nothing, so no screenshot is written.");
        bool stats = System.Environment.GetEnvironmentVariable("GORVALE_FRAME_STATS") == "1";
        LoadTrace.Enabled = stats;
        LoadTrace.TakeSummary();
        // Waiting for the disk between frames is the test harness's, not the frame's: on the CPU clock the
        // wait costs nothing, so one lap per frame counts the same work; on the wall clock it is timed out.
        var times = session.FrameTimes;
        bool lap = times.CanLap;
        if (lap) times.Begin();
        while (!session.ShouldStop && session.World.Clock.UnscaledTime < bound - 1e-9)
        {
            session.SettleDisk();
            if (!lap) times.Begin();
            session.Frame(FrameSeconds);
            long nanos = lap ? times.Lap() : times.End();
            if (stats && session.World.Clock.FrameCount == 1) { StartUpTrace.Mark("first frame"); Log.Info(StartUpTrace.Describe()); }
            if (stats && nanos > 4_000_000) Log.Info($"frame {session.World.Clock.FrameCount} took {nanos / 1e6:0.00} ms ({session.FrameTimes.Clock}); {LoadTrace.TakeSummary()}");
            else if (stats) LoadTrace.TakeSummary();
        }
        if (stats) Log.Info("headless stats: " + ResidentMemory.Describe());
        session.WriteReport();
        if (session.ContentBroken) return 1;
        return session.Replay != null ? ReplayCommand.Verdict(session) : 0;
    }
}
