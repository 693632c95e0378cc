/*
 * Plays one level over and over and weighs 1 000 frames of each play against a bare physics engine
 * doing the same steps. Within a frame the order matters: read the running totals, run the game's
 * frame, read them again, then let the AetherMirror take as many steps as the frame took. Sums
 * over a round become one ratio or mean per round, while single frame times and byte counts are
 * pooled, so the report shows both the spread between rounds and percentiles over frames. A last
 * play with the allocation probe attached tells where bytes and time went.
 */
using System.Diagnostics;

namespace Gorvale.Bench;

/// <summary>
/// The headline: the busiest level with every poop flung, 1 000 frames from the first fling per round.
/// Frame CPU, bytes per frame (ours apart from the physics engine's), and our physics step against the
/// engine stepping the same bodies alone, interleaved frame by frame.
/// </summary>
internal sealed class BusiestLevelBench(string level, string data, int rounds)
{
    /// <summary>
    /// Also the divisor that turns the probe's totals into figures per frame, so the probe has to
    /// cover exactly this many frames.
    /// </summary>
    private const int Frames = 1000;
    /// <summary>
    /// The copy's dynamic bodies are not corrected between rebuilds and can drift from ours. Over 1
    /// 000 frames this makes 34 copies, at frames 0, 30, 60 and so on up to 990.
    /// </summary>
    private const int MirrorRebuildFrames = 30;

    public void Run(BenchReport report)
    {
        report.Section($"{level}: every poop flung, {Frames} warmed frames from the first fling, {rounds} rounds");
        var times = new List<double>();
        var cpuTimes = new List<double>();
        var ours = new List<double>();
        var p99s = new List<double>();
        var medians = new List<double>();
        var ratios = new List<double>();
        var handlerShare = new List<double>();
        var engineShare = new List<double>();
        var ourBytesPerFrame = new List<double>();
        var aetherBytesPerStep = new List<double>();
        var aloneBytesPerStep = new List<double>();
        // The two maxima take in the warm-up and probe plays as well; allocatingFrames is counted
        // in the probe play alone.
        int allocatingFrames = 0, maxContacts = 0, movedBodies = 0;
        var sizes = new Dictionary<long, int>();
        var ourFrameBytes = new List<double>();
        var slow = new List<(double ms, double t, int gcs)>();
        var probe = new Gorvale.Engine.Diagnostics.AllocationProbe { TimeCalls = true };
        // Round -1 warms up; the extra last round carries the allocation probe; neither is counted.
        for (int round = -1; round <= rounds; round++)
        {
            using var play = LevelPlay.Start(level, Path.Combine(data, "busiest"));
            var physics = play.World.Physics;
            // Stops 0.05 s of play short of the first fling, so that the fling itself falls among
            // the measured frames.
            play.RunUntil(LevelPlay.FirstFling - 0.05);
            // Attached after the run-up and right before the frame loop, so its totals hold
            // nothing from the level's start.
            if (round == rounds) play.World.AllocationProbe = probe;
            var roundTimes = new List<double>(Frames);
            AetherMirror? mirror = null;
            long ourTicks = 0, handlerTicks = 0, engineTicks = 0, mirrorTicks = 0, ourBytes = 0, aetherBytes = 0, steps = 0, mirrorBytes = 0, mirrorSteps = 0;
            for (int i = 0; i < Frames; i++)
            {
                // The rebuild comes ahead of the "before" readings below; otherwise cloning the
                // bodies would be charged to the game's frame.
                if (i % MirrorRebuildFrames == 0)
                {
                    // A fresh copy first finds all its contacts: two untimed steps, then it is as warm as ours.
                    mirror = new AetherMirror(physics, play.World.Content.Layers);
                    mirror.Warm(play.World.Clock.FixedDeltaTime, 2);
                }
                // The stats are running totals, so a frame's part is a difference. Handler time is
                // taken off at both ends: a step total going from 500 to 620 while handlers go
                // from 100 to 130 leaves 490 - 400 = 90 ticks for our own step.
                long stepsBefore = physics.Stats.Steps, ticksBefore = physics.Stats.StepTicks - physics.Stats.HandlerTicks, aetherBefore = physics.Stats.AetherBytes;
                long handlersBefore = physics.Stats.HandlerTicks, engineBefore = physics.Stats.AetherTicks;
                // Bytes are read before SettleDisk and the clocks after it: what that call
                // allocates on this thread counts towards the frame, the time it takes does not.
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                play.Session.SettleDisk();
                int gcBefore = GC.CollectionCount(0);
                long cpu0 = ThreadClock.Nanoseconds();
                long t0 = Stopwatch.GetTimestamp();
                play.Session.Frame(LevelPlay.FrameSeconds);
                long elapsed = Stopwatch.GetTimestamp() - t0;
                double frameMs = elapsed * 1000.0 / Stopwatch.Frequency;
                double frameCpuMs = (ThreadClock.Nanoseconds() - cpu0) / 1e6;
                // Without a thread clock the wall time stands in, so the CPU targets are still
                // judged on one entry per counted frame.
                if (round >= 0 && round < rounds) cpuTimes.Add(ThreadClock.IsAvailable ? frameCpuMs : frameMs);
                // A collection of an older generation raises the generation 0 count too, so this
                // difference covers them all.
                if (frameMs > 2 && round >= 0 && round < rounds) slow.Add((frameMs, play.World.Clock.Time, GC.CollectionCount(0) - gcBefore));
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                long frameAether = physics.Stats.AetherBytes - aetherBefore;
                long frameSteps = physics.Stats.Steps - stepsBefore;
                roundTimes.Add(elapsed * 1000.0 / Stopwatch.Frequency);
                ourTicks += physics.Stats.StepTicks - physics.Stats.HandlerTicks - ticksBefore;
                handlerTicks += physics.Stats.HandlerTicks - handlersBefore;
                engineTicks += physics.Stats.AetherTicks - engineBefore;
                // A frame that allocated 900 B, 700 of them inside the engine's step, adds 200 B
                // here.
                ourBytes += frameBytes - frameAether;
                if (round >= 0 && round < rounds) ourFrameBytes.Add(frameBytes - frameAether);
                if (frameBytes - frameAether > 0 && round == rounds) { allocatingFrames++; sizes[frameBytes - frameAether] = sizes.GetValueOrDefault(frameBytes - frameAether) + 1; }
                aetherBytes += frameAether;
                steps += frameSteps;
                maxContacts = Math.Max(maxContacts, physics.ContactCount);
                movedBodies = Math.Max(movedBodies, mirror!.MovedBodies);
                // The same number of steps of the engine alone, right after ours.
                long mt = mirror!.Ticks, mb = mirror.Bytes;
                // Follow adds its own time to the mirror's ticks, and mt was read before it, so
                // moving the kinematic bodies counts as the engine's work. A frame without a
                // physics step moves nothing.
                if (frameSteps > 0) mirror.Follow();
                // A frame may hold no step or several; matching the count keeps both sides of the
                // ratio on equal work.
                for (long s = 0; s < frameSteps; s++) mirror.Step(play.World.Clock.FixedDeltaTime);
                mirrorTicks += mirror.Ticks - mt;
                mirrorBytes += mirror.Bytes - mb;
                mirrorSteps += frameSteps;
            }
            // The sums of the warm-up and probe plays are dropped here; what the probe play put
            // into sizes and allocatingFrames stays for the report.
            if (round < 0 || round == rounds) continue;
            times.AddRange(roundTimes);
            var f = new Figures(roundTimes);
            p99s.Add(f.P99);
            medians.Add(f.Median);
            // The floor of 1 avoids dividing by zero when no mirror step took measurable time. Our
            // 1 300 ticks against 1 000 of the mirror give 1.3, which just meets the target.
            ratios.Add(ourTicks / (double)Math.Max(1, mirrorTicks));
            // The two shares have different bases: handlers are set against the engine alone, the
            // engine's part against our own step without its handlers.
            handlerShare.Add(handlerTicks / (double)Math.Max(1, mirrorTicks));
            engineShare.Add(engineTicks / (double)Math.Max(1, ourTicks));
            ourBytesPerFrame.Add(ourBytes / (double)Frames);
            aetherBytesPerStep.Add(aetherBytes / (double)Math.Max(1, steps));
            aloneBytesPerStep.Add(mirrorBytes / (double)Math.Max(1, mirrorSteps));
        }
        var all = new Figures(times);
        var cpuAll = new Figures(cpuTimes);
        report.Line($"frame CPU (the game thread's CPU time): median {cpuAll.Median:F3} ms, p99 {cpuAll.P99:F3} ms, worst {cpuAll.Max:F2} ms; {cpuAll.Count} frames");
        report.Line($"frame wall time: median {all.Median:F3} ms (rounds {Figures.Range(medians, "F3")}), p99 {all.P99:F3} ms (rounds {Figures.Range(p99s, "F3")}), worst {all.Max:F2} ms");
        report.Target("p99 frame CPU", $"{cpuAll.P99:F3} ms (wall {all.P99:F3} ms)", "≤ 1 ms", cpuAll.P99 <= 1.0);
        report.Target("frames over 8 ms", $"{cpuAll.CountOver(8)} of {cpuAll.Count} in CPU time, {all.CountOver(8)} in wall time", "none", cpuAll.CountOver(8) == 0);
        report.Line($"budget: the p99 frame is {cpuAll.P99 / 16.7 * 100:F1}% of 16.7 ms");
        var ourFrames = new Figures(ourFrameBytes);
        // A median under 1 B asks that about half the frames or more allocate nothing; the rarer
        // frames that do allocate show in the percentile and in the mean on the next line.
        report.Target("bytes per frame from our code in steady play (median frame)", $"{ourFrames.Median:F0} B; 90th percentile {ourFrames.At(0.9):F0} B", "0 B", ourFrames.Median < 1);
        report.Line($"  mean over the rounds, with the flings, the level's end and its save: {Figures.Range(ourBytesPerFrame, "F1")} B per frame");
        report.Line($"bytes per step inside the physics engine's own step: {Figures.Range(aetherBytesPerStep, "F0")} B (the same bodies alone: {Figures.Range(aloneBytesPerStep, "F0")} B)");
        // The median keeps one disturbed round from deciding the target.
        double medianRatio = new Figures(ratios).Median;
        report.Target("our physics step / the engine alone (median over rounds)", $"{medianRatio:F2}× (rounds {Figures.Range(ratios, "F2")}×)", "≤ 1.3×", medianRatio <= 1.3);
        report.Line($"  inside our step, the engine's own step (with our callbacks) takes {Figures.Range(engineShare.Select(x => x * 100), "F0")}% of the time");
        report.Line($"  our step is syncing bodies, the engine's step with our callbacks, deferred changes and contact delivery; the game's own contact handlers come on top, {Figures.Range(handlerShare, "F2")}× the engine's step");
        report.Line($"most contacts at once: {maxContacts}; the engine's copy moves the {movedBodies} bodies the game moves itself (kinematic) each frame, as ours moves them");
        report.Line($"frames of that round allocating from our code: {allocatingFrames} of {Frames}; most common sizes " + string.Join(", ", sizes.OrderByDescending(p => p.Value).Take(6).Select(p => p.Key + " B ×" + p.Value)));
        foreach (var (ms, t, gcs) in slow.OrderByDescending(x => x.ms).Take(5)) report.Line($"  slow frame: {ms:F2} ms at {t:F2} s of play, garbage collections during it: {gcs}");
        report.Line("where the bytes of one more round went (the physics step includes the engine's own):");
        foreach (var (who, bytes, calls) in probe.Top(12)) report.Line($"  {who}: {bytes / (double)Frames:F1} B per frame, in {calls} calls");
        report.Line("the slowest single calls of that round:");
        foreach (var (who, ms) in probe.Slowest(6)) report.Line($"  {who}: {ms:F2} ms");
        report.Line("where the time of that round went (per frame):");
        // The probe gives milliseconds for the whole round: 50 ms over 1 000 frames is 50 µs per
        // frame.
        foreach (var (who, ms) in probe.Busiest(10)) report.Line($"  {who}: {ms * 1000 / Frames:F1} µs");
    }
}
