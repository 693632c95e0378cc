namespace Gorvale.Bench;

/// <summary>
/// A level's first frames in a warm process: the frame that loads the level's interface is the costliest
/// of a play. Game-thread CPU and bytes of the worst of the first 60 frames, per round after a warm-up.
/// </summary>
internal sealed class StartFrameBench(string level, string data, int rounds)
{
    public const int Frames = 60;

    public void Run(BenchReport report)
    {
        report.Section($"Start of {level} headless, warm: worst of the first {Frames} frames, {rounds} rounds");
        var ms = new List<double>();
        var bytes = new List<double>();
        var at = new List<double>();
        for (int round = -2; round < rounds; round++)
        {
            using var play = LevelPlay.Start(level, Path.Combine(data, "start"), flings: 0);
            double worst = 0, worstBytes = 0; int worstFrame = 0;
            for (int i = 0; i < Frames; i++)
            {
                play.Session.SettleDisk();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = ThreadClock.Nanoseconds();
                play.Session.Frame(LevelPlay.FrameSeconds);
                double cpu = (ThreadClock.Nanoseconds() - t0) / 1e6;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (cpu > worst) { worst = cpu; worstBytes = b; worstFrame = i + 1; }
            }
            if (round < 0) continue;
            ms.Add(worst);
            bytes.Add(worstBytes / 1e6);
            at.Add(worstFrame);
        }
        report.Target("worst start frame CPU", Figures.Range(ms, "F2") + " ms (frame " + Figures.Range(at, "F0") + ", " + Figures.Range(bytes, "F2") + " MB allocated)", "≤ 8 ms", ms.Count > 0 && ms.Max() <= 8);
    }
}
