/*
 * Times single frames of a level while the number of bodies in it is raised step by step. Run
 * calls Measure once per count, and each call starts its own session, adds vermin first and poops
 * second, lets them move for 30 frames and then times the rest. Frame cost is the CPU time of the
 * calling thread, so waiting for a core does not count. Poops flung into open air give a figure to
 * set beside the crowded scenes.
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
        report.Section($"Scaling in {level} with bodies touching ({frames} frames each, after 30 warm frames)");
        // The result is dropped: this call only gets the code compiled and the content loaded
        // before the first reported figure.
        Measure(8, 0, Scene.Bucket); // warm-up
        foreach (int n in new[] { 8, 32, 128 })
        {
            var (f, contacts, bodies) = Measure(n, 0, Scene.Bucket);
            report.Line($"{n,3} poops piled in and over the bucket: frame median {f.Median:F3} ms, p99 {f.P99:F3} ms, worst {f.Max:F2} ms; {bodies} bodies, up to {contacts} contacts");
        }
        foreach (int n in new[] { 10, 40, 160 })
        {
            // Half as many poops as vermin: 40 vermin get 20 poops, one for every second creature.
            var (f, contacts, bodies) = Measure(n / 2, n, Scene.VerminAndPoops);
            report.Line($"{n,3} vermin with {n / 2} poops dropped among them: frame median {f.Median:F3} ms, p99 {f.P99:F3} ms, worst {f.Max:F2} ms; {bodies} bodies, up to {contacts} contacts");
        }
        var (fly, flyContacts, flyBodies) = Measure(128, 0, Scene.Flying);
        report.Line($"for comparison, 128 poops flung into open air: frame median {fly.Median:F3} ms, p99 {fly.P99:F3} ms; {flyBodies} bodies, up to {flyContacts} contacts");
    }

    private enum Scene { Bucket, VerminAndPoops, Flying }

    /// <summary>
    /// Contacts is the highest count seen after any timed frame, while bodies is the count after
    /// the last one. Both are read before the session is disposed on return.
    /// </summary>
    private (Figures frames, int contacts, int bodies) Measure(int poops, int vermin, Scene scene)
    {
        // No flings from the script: the poops here are made and let go by hand.
        using var play = LevelPlay.Start(level, Path.Combine(data, "scaling"), scriptOverride: "[]");
        var world = play.World;
        play.RunUntil(1.0);
        // The fixed seed repeats the same placements on each call. Vermin and poops draw from this
        // one sequence, so an added or reordered draw shifts all later positions.
        var random = new Random(7);
        var placed = vermin > 0 ? FillVermin(world, vermin, random) : new List<Vector2>();
        switch (scene)
        {
            case Scene.Bucket:
                // Without a bucket the pile stands over the world's origin. Five poops make a row:
                // poop 7 is in column 2 of row 1, at offset (0, 2.6).
                var bucket = world.FindObjectsOfType<Gorvale.Poops.Bucket>().FirstOrDefault()?.Transform.Position ?? Vector2.Zero;
                // Columns over the bucket's mouth, a row every 0.6 m: they fall in and pile up over its rim.
                for (int i = 0; i < poops; i++)
                    Drop(world, bucket + new Vector2(-1f + (i % 5) * 0.5f, 2f + (i / 5) * 0.6f), Vector2.Zero);
                break;
            // Positions are taken two apart and wrap round: with 10 creatures, poops 0 to 4 use 0,
            // 2, 4, 6 and 8. With no creatures placed, nothing is dropped.
            case Scene.VerminAndPoops:
                // A poop let go just over every other creature, so it lands on it or beside it.
                for (int i = 0; i < poops && placed.Count > 0; i++)
                    Drop(world, placed[(2 * i) % placed.Count] + new Vector2((float)(random.NextDouble() - 0.5), 0.8f), Vector2.Zero);
                break;
            case Scene.Flying:
                for (int i = 0; i < poops; i++)
                    Drop(world, new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 3 + 1)),
                        new Vector2((float)(random.NextDouble() * 2 - 1), (float)random.NextDouble()) * 3f);
                break;
        }
        for (int i = 0; i < 30; i++) play.Frame();
        var times = new List<double>(frames);
        int contacts = 0;
        for (int i = 0; i < frames; i++)
        {
            // Pending disk work is finished before the clock is read, so it stays out of the
            // frame's time.
            play.Session.SettleDisk();
            long t0 = ThreadClock.Nanoseconds();
            play.Session.Frame(LevelPlay.FrameSeconds);
            times.Add((ThreadClock.Nanoseconds() - t0) / 1e6);
            contacts = Math.Max(contacts, world.Physics.ContactCount);
        }
        return (new Figures(times), contacts, world.Physics.BodyCount);
    }

    // Copies of the level's own rats, bats and flies near where they live, up to the total asked for.
    private static List<Vector2> FillVermin(World world, int total, Random random)
    {
        // Holds the level's own creatures first, then the copies. It stays empty if the level has
        // none to copy.
        var placed = new List<Vector2>();
        var existing = world.FindObjectsOfType<Gorvale.LevelWorld.Entity>()
            .Select(e => e.GameObject)
            .Where(go => go.GetComponent<Gorvale.LevelWorld.Rat>() != null || go.GetComponent<Gorvale.LevelWorld.Bat>() != null || go.GetComponent<Gorvale.LevelWorld.Fly>() != null)
            .ToList();
        if (existing.Count == 0) return placed;
        placed.AddRange(existing.Select(e => e.Transform.Position));
        var parent = existing[0].Transform.Parent;
        // The total includes the creatures already there, so a level with that many or more gets
        // no copies. Models are taken in turn: with 3 of them, copy number 3 is made from model 0
        // again.
        for (int i = existing.Count; i < total; i++)
        {
            var model = existing[i % existing.Count];
            string template = model.GetComponent<Gorvale.LevelWorld.Rat>() != null ? "vermin/rat" : model.GetComponent<Gorvale.LevelWorld.Bat>() != null ? "vermin/bat" : "vermin/fly";
            var at = model.Transform.Position + new Vector2((float)(random.NextDouble() * 3 - 1.5), (float)(random.NextDouble() * 0.4 - 0.1));
            world.Instantiate(new Template(template), at, 0f, parent);
            placed.Add(at);
        }
        return placed;
    }

    /// <summary>
    /// A zero velocity simply lets the poop fall. Without an object named Poops it is created with
    /// no parent.
    /// </summary>
    private static void Drop(World world, Vector2 at, Vector2 velocity)
    {
        var go = world.Instantiate(new Template("poops/mrBrown"), at, 0f, world.Find("Poops")?.Transform);
        var poo = go.GetComponent<Gorvale.Poops.Poo>();
        if (poo == null) return;
        // A poop waits held (kinematic) until the flinger lets it go.
        poo.ActivateRb();
        poo.canFling = true;
        poo.Fling(velocity);
    }
}
