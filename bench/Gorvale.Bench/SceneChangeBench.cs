using Gorvale.Context;
using Gorvale.Flow;

namespace Gorvale.Bench;

/// <summary>A retry of the busiest level headless: the time and frames from the screen covered to the level loaded again.</summary>
internal sealed class SceneChangeBench(string level, string data, int rounds)
{
    public void Run(BenchReport report)
    {
        report.Section($"Scene change headless: a retry of {level}, {rounds} rounds");
        var ms = new List<double>();
        var frames = new List<double>();
        for (int round = -1; round < rounds; round++)
        {
            // Fling everything, then press R (retry) while the poops are still about.
            var script = LevelPlay.Script(LevelPlay.PullOf(level), 3);
            script = script.TrimEnd(']') + ",{\"t\":6,\"type\":\"key\",\"key\":\"R\"}]";
            using var play = LevelPlay.Start(level, Path.Combine(data, "change"), scriptOverride: script);
            play.RunUntil(6.2);
            var loader = GameContext.Of(play.World).Loader;
            if (loader == null) { report.Note("no scene loader in this session"); return; }
            for (int i = 0; i < 600 && loader.Phase != SceneChangePhase.Idle; i++) play.Frame();
            if (round < 0) continue;
            ms.Add(loader.LastChangeSeconds * 1000);
            frames.Add(loader.LastChangeFrames);
        }
        report.Target("scene change beyond the fades (headless)", Figures.Range(ms, "F1") + " ms in " + Figures.Range(frames, "F0") + " frame(s)", "≤ 50 ms", ms.Count > 0 && ms.Max() <= 50);
    }
}
