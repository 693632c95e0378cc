namespace Gorvale.Bench;

/// <summary>What the physics engine itself allocates per step with bodies touching, under its settings.</summary>
internal sealed class AetherAloneBench
{
    public void Run(BenchReport report)
    {
        report.Section("Physics engine alone (bare world, boxes resting on a floor, kept awake)");
        foreach (int boxes in new[] { 1, 8, 32 })
        {
            double byDefault = AetherMirror.RestingStackBytesPerStep(boxes, singleThreaded: false);
            double single = AetherMirror.RestingStackBytesPerStep(boxes, singleThreaded: true);
            report.Line($"{boxes} touching contacts: {byDefault:F0} B per step with the engine's default settings, {single:F0} B with its multithreading thresholds off");
        }
    }
}
