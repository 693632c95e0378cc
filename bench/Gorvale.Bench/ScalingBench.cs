/*
 * Measures how frame time in one level grows with the number of flying poops and, separately, of
 * vermin. Run asks Measure for one load at a time and turns each result into a report line.
 * Measure starts a fresh play on each call, so no crowd carries over into the next figure; it adds
 * the extra objects through FillVermin or FlingPoops, lets them settle, and only then times
 * frames. The objects are placed from a fixed random seed, so loads can be compared between runs.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Bench;

/// <summary>How frame cost grows: more poops in flight, more vermin, in the busiest level.</summary>
internal sealed class ScalingBench(string level, string data, int frames)
{
    public void Run(BenchReport report)
    {
        report.Section($"Scaling in {level} ({frames} frames each, after 30 warm frames)");
        // The result is dropped: this pass only gets one-time costs, such as JIT compilation, out
        // of the way before the first row.
        Measure(8, 0); // warm-up
        foreach (int n in new[] { 8, 32, 128 })
        {
            var (f, contacts, bodies) = Measure(n, 0);
            report.Line($"{n,3} poops flying: frame median {f.Median:F3} ms, p99 {f.P99:F3} ms, worst {f.Max:F2} ms; {bodies} bodies, up to {contacts} contacts");
        }
        foreach (int n in new[] { 10, 40, 160 })
        {
            var (f, contacts, bodies) = Measure(0, n);
            report.Line($"{n,3} vermin: frame median {f.Median:F3} ms, p99 {f.P99:F3} ms, worst {f.Max:F2} ms; {bodies} bodies, up to {contacts} contacts");
        }
    }

    private (Figures frames, int contacts, int bodies) Measure(int poops, int vermin)
    {
        // No flings from the script: the poops here are made and flung by hand.
        using var play = LevelPlay.Start(level, Path.Combine(data, "scaling"), scriptOverride: "[]");
        var world = play.World;
        play.RunUntil(1.0);
        // A new generator with the same seed on each call, so a given load gets the same sequence
        // of offsets and fling directions each time.
        var random = new Random(7);
        if (vermin > 0) FillVermin(world, vermin, random);
        if (poops > 0) FlingPoops(world, poops, random);
        // These frames are played but not timed, which keeps the cost of creating the objects out
        // of the figures.
        for (int i = 0; i < 30; i++) play.Frame();
        var times = new List<double>(frames);
        int contacts = 0;
        for (int i = 0; i < frames; i++)
        {
            times.Add(play.TimedFrame());
            contacts = Math.Max(contacts, world.Physics.ContactCount);
        }
        // Contacts are the peak over the timed frames, while the body count is read once, after
        // the last of them.
        return (new Figures(times), contacts, world.Physics.BodyCount);
    }

    // Copies of the level's own rats, bats and flies near where they live, up to the total asked for.
    private static void FillVermin(World world, int total, Random random)
    {
        var existing = world.FindObjectsOfType<Gorvale.LevelWorld.Entity>()
            .Select(e => e.GameObject)
            .Where(go => go.GetComponent<Gorvale.LevelWorld.Rat>() != null || go.GetComponent<Gorvale.LevelWorld.Bat>() != null || go.GetComponent<Gorvale.LevelWorld.Fly>() != null)
            .ToList();
        if (existing.Count == 0) return;
        var parent = existing[0].Transform.Parent;
        // The total includes the level's own vermin: with 6 present and 10 asked for, i runs from
        // 6 to 9 and copies models 0 to 3. A level that already has enough gets none, and none are
        // removed.
        for (int i = existing.Count; i < total; i++)
        {
            var model = existing[i % existing.Count];
            string template = model.GetComponent<Gorvale.LevelWorld.Rat>() != null ? "vermin/rat" : model.GetComponent<Gorvale.LevelWorld.Bat>() != null ? "vermin/bat" : "vermin/fly";
            var at = model.Transform.Position + new Vector2((float)(random.NextDouble() * 3 - 1.5), (float)(random.NextDouble() * 0.4 - 0.1));
            world.Instantiate(new Template(template), at, 0f, parent);
        }
    }

    private static void FlingPoops(World world, int count, Random random)
    {
        var poops = world.Find("Poops")?.Transform;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 3 + 1));
            var go = world.Instantiate(new Template("poops/mrBrown"), at, 0f, poops);
            var poo = go.GetComponent<Gorvale.Poops.Poo>();
            if (poo == null) continue;
            poo.canFling = true;
            // Sideways speed falls between -3 and 3 and the vertical part between 0 and 3, so no
            // poop is thrown with a negative vertical part.
            poo.Fling(new Vector2((float)(random.NextDouble() * 2 - 1), (float)random.NextDouble()) * 3f);
        }
    }
}
