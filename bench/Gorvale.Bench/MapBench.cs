/*
 * Opens the level map in a fresh play per round and measures three stretches of it. Up to 1.9 s it
 * keeps the worst frame of the opening, up to 11.5 s it times frames and counts bytes while the
 * scripted drags run, and then it loads the same scene again to time the change. The samples of
 * all counted rounds go through Figures into the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Gorvale.Context;
using Gorvale.Flow;

namespace Gorvale.Bench;

/// <summary>
/// The level map headless: frame CPU and bytes per frame while the map is dragged back and forth and
/// glides, and the scene change into the map (building its markers) beyond the fades.
/// </summary>
internal sealed class MapBench
{
    private const string Scene = "LevelSelectionScene";
    private readonly string _data;
    private readonly int _rounds;

    public MapBench(string data, int rounds)
    {
        _data = data;
        _rounds = rounds;
    }

    // Drags across the middle of a 1280x720 screen, each followed by a glide.
    private static string Script()
    {
        var events = new JsonArray();
        void Add(float t, string type, float x) =>
            events.Add(new JsonObject { ["t"] = MathF.Round(t, 3), ["type"] = type, ["screen"] = new JsonArray(x, 300f) });
        for (int i = 0; i < 6; i++)
        {
            // A drag starts every 1.5 s and alternates direction. The first presses at 2 s on x =
            // 1000, moves 72 pixels left every 0.05 s to 280 and releases at 2.55 s, which leaves
            // 0.95 s of glide. The sixth releases at 10.05 s, inside the measured stretch.
            float t = 2f + i * 1.5f;
            float from = i % 2 == 0 ? 1000f : 280f, to = i % 2 == 0 ? 280f : 1000f;
            Add(t, "press", from);
            for (int k = 1; k <= 10; k++) Add(t + k * 0.05f, "move", from + (to - from) * k / 10f);
            Add(t + 0.55f, "release", to);
        }
        return events.ToJsonString();
    }

    public void Run(BenchReport report)
    {
        report.Section($"Level map headless: six drags with their glides, {_rounds} rounds");
        var times = new List<double>();
        var bytes = new List<double>();
        var change = new List<double>();
        int markers = 0;
        var openings = new List<double>();
        float minX = float.MaxValue, maxX = float.MinValue;
        var probe = new Gorvale.Engine.Diagnostics.AllocationProbe();
        int probedFrames = 0;
        // Round -1 warms up. The probe rides on the last counted round here, not on an extra one
        // as in BusiestLevelBench, so that round's times include its work.
        for (int round = -1; round < _rounds; round++)
        {
            using var play = LevelPlay.Start(Scene, Path.Combine(_data, "map"), scriptOverride: Script());
            double opening = 0;
            while (play.World.Clock.Time < 1.9) opening = Math.Max(opening, play.TimedFrame());
            if (round >= 0) openings.Add(opening);
            if (round == _rounds - 1) play.World.AllocationProbe = probe;
            // Counts the game's levels, taken as the number of markers; it is 0 when there is no
            // game in the context.
            markers = GameContext.Of(play.World).Game?.levels.Count ?? 0;
            var roundTimes = new List<double>();
            long allocated = 0;
            int frames = 0;
            while (play.World.Clock.Time < 11.5)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                // Frame settles the disk first, so both the time and the bytes here include that,
                // while the opening's TimedFrame leaves it out of the time.
                play.Frame();
                roundTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
                frames++;
                if (round == _rounds - 1) probedFrames++;
                if (Gorvale.Engine.Rendering.Cameras.Of(play.World).Main is { } cam)
                {
                    // The range covers the warm-up round too; it shows whether the drags really
                    // moved the camera.
                    minX = Math.Min(minX, cam.Transform.Position.X);
                    maxX = Math.Max(maxX, cam.Transform.Position.X);
                }
            }
            // Detached before the scene change, so the probe's totals belong to the frames counted
            // in probedFrames.
            play.World.AllocationProbe = null;
            var loader = GameContext.Of(play.World).Loader;
            if (loader != null)
            {
                loader.LoadScene(Scene);
                // The change advances only as frames run. The cap of 600 frames keeps one that
                // never returns to Idle from hanging the bench.
                for (int i = 0; i < 600 && loader.Phase != SceneChangePhase.Idle; i++) play.Frame();
            }
            // The warm-up round has also gone through a scene change by now, so the counted
            // changes aren't the first in the process.
            if (round < 0) continue;
            times.AddRange(roundTimes);
            bytes.Add(allocated / (double)Math.Max(1, frames));
            if (loader != null) change.Add(loader.LastChangeSeconds * 1000);
        }
        var all = new Figures(times);
        report.Line($"frame CPU: median {all.Median:F3} ms, p99 {all.P99:F3} ms, worst {all.Max:F2} ms; {all.Count} frames; {markers} markers; the camera panned over x {minX:F1}..{maxX:F1} m");
        report.Target("map p99 frame CPU", $"{all.P99:F3} ms", "≤ 1 ms", all.P99 <= 1.0);
        report.Line($"worst frame of the map's first 1.9 s, when it builds its markers: {Figures.Range(openings, "F2")} ms");
        report.Line($"bytes per frame on the map: {Figures.Range(bytes, "F0")} B");
        foreach (var (who, b, calls) in probe.Top(5)) report.Line($"  {who}: {b / (double)Math.Max(1, probedFrames):F1} B per frame, in {calls} calls");
        // Judged by the slowest round, and missed when no change was measured, since an empty list
        // has no maximum to compare.
        report.Target("scene change into the map beyond the fades", Figures.Range(change, "F1") + " ms", "≤ 50 ms", change.Count > 0 && change.Max() <= 50);
    }
}
