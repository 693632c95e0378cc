/*
 * Drives ParticleSystem through emission, bursts, death, stopping and replay in a world stepped by
 * hand. Make configures a system before it becomes active, EffectsWorld.Run advances whole frames,
 * and the tests then read the particle count, the state flags or the particles themselves. Time
 * adds up over successive Run calls in one test, so each expectation depends on the total so far.
 * Random ranges are either collapsed to one value or tied to the seed.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The object is inactive while setup runs, so the system first becomes active with its final
    /// settings. Adding it to an active object could let it start on the defaults.
    /// </summary>
    private static (World World, ParticleSystem System) Make(Action<ParticleSystem> setup, int seed = 1)
    {
        var world = EffectsWorld.Create(seed);
        var go = world.CreateObject("Splat");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        go.SetActive(true);
        return (world, ps);
    }

    [Theory]
    // rate, burst count at 0.5 s, seconds run, expected live particles (lifetimes outlast the run)
    [InlineData(10f, 0, 0.3f, 3)]
    [InlineData(10f, 0, 1.0f, 10)]
    [InlineData(10f, 25, 0.4f, 4)]
    [InlineData(10f, 25, 0.6f, 31)]
    [InlineData(0f, 25, 1.0f, 25)]
    public void Counts_follow_the_rate_and_the_burst(float rate, int burst, float seconds, int expected)
    {
        var (world, ps) = Make(p =>
        {
            p.rateOverTime = rate;
            p.startLifetime = new Vector2(10f, 10f);
            p.duration = 5f;
            if (burst > 0) p.bursts.Add(new ParticleBurst { time = 0.5f, count = burst });
        });
        // With a rate of 10, 0.4 s gives 4 particles and the burst is still to come; 0.6 s gives 6
        // from the rate plus 25 from the burst, so 31.
        EffectsWorld.Run(world, seconds, 0.1f);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_looping_burst_repeats()
    {
        var (world, ps) = Make(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = new Vector2(0.3f, 0.3f);
            p.duration = 1f;
            p.looping = true;
            p.bursts.Add(new ParticleBurst { time = 0f, count = 5 });
        });
        EffectsWorld.Run(world, 0.2f, 0.1f);
        Assert.Equal(5, ps.ParticleCount);
        // Now at 0.5 s, past the 0.3 s lifetime of the only burst. The next run ends at 1.1 s,
        // just after the 1 s cycle restarts and fires the burst at time 0 again.
        EffectsWorld.Run(world, 0.3f, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
        EffectsWorld.Run(world, 0.6f, 0.1f); // into the second cycle
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Stopped_fires_once_after_stop_when_the_last_particle_dies()
    {
        var (world, ps) = Make(p =>
        {
            p.rateOverTime = 0f;
            p.startLifetime = new Vector2(0.5f, 0.5f);
            p.bursts.Add(new ParticleBurst { time = 0f, count = 3 });
        });
        int fired = 0;
        ps.stopped += _ => fired++;
        EffectsWorld.Run(world, 0.2f, 0.1f);
        // Stop ends playing at once but leaves living particles alone, so IsPlaying and IsAlive
        // differ until the last one dies.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        EffectsWorld.Run(world, 0.2f, 0.1f);
        Assert.Equal(0, fired); // particles still alive
        // The total goes from 0.4 s to 0.7 s and so passes the 0.5 s lifetime. The further second
        // below shows that the event does not repeat.
        EffectsWorld.Run(world, 0.3f, 0.1f);
        Assert.Equal(1, fired);
        Assert.False(ps.IsAlive);
        EffectsWorld.Run(world, 1f, 0.1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_finished_one_shot_stops_by_itself_and_replays()
    {
        var (world, ps) = Make(p =>
        {
            p.looping = false;
            p.duration = 0.5f;
            p.rateOverTime = 20f;
            p.startLifetime = new Vector2(0.2f, 0.4f);
        });
        int fired = 0;
        ps.stopped += _ => fired++;
        EffectsWorld.Run(world, 0.4f, 0.1f);
        Assert.Equal(0, fired);
        // Emission ends at 0.5 s and the longest life is 0.4 s, so everything is dead by about 0.9
        // s, well within the 1.4 s reached here.
        EffectsWorld.Run(world, 1f, 0.1f);
        Assert.Equal(1, fired);
        ps.Play();
        EffectsWorld.Run(world, 0.2f, 0.1f);
        Assert.True(ps.ParticleCount > 0);
        EffectsWorld.Run(world, 1f, 0.1f);
        // The count carries over from the first play, so 2 means exactly one more event for the
        // replay.
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Max_particles_caps_rate_and_bursts()
    {
        var (world, ps) = Make(p =>
        {
            p.maxParticles = 12;
            p.rateOverTime = 100f;
            p.startLifetime = new Vector2(10f, 10f);
            p.bursts.Add(new ParticleBurst { time = 0.1f, count = 50 });
        });
        // Uncapped, this would be about 100 particles from the rate plus 50 from the burst. The
        // long lifetime keeps deaths from hiding an overrun.
        EffectsWorld.Run(world, 1f, 0.05f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Same_seed_same_particles_and_shape_limits_hold()
    {
        static float[] Snapshot(int seed)
        {
            var (world, ps) = Make(p =>
            {
                p.shape = ParticleShape.Cone;
                p.angle = 20f;
                p.startSpeed = new Vector2(1f, 3f);
                p.startLifetime = new Vector2(5f, 5f);
                p.rateOverTime = 50f;
            }, seed);
            EffectsWorld.Run(world, 0.5f);
            var result = new List<float>();
            foreach (var p in ps.Particles)
            {
                // Negating X and swapping the usual arguments measures the angle from straight up,
                // positive to the left: a velocity of (-1, 1) gives 45 degrees.
                float degreesFromUp = MathHelper.ToDegrees(MathF.Atan2(-p.Velocity.X, p.Velocity.Y));
                Assert.InRange(degreesFromUp, -20.01f, 20.01f);
                Assert.InRange(p.Velocity.Length(), 0.99f, 3.01f);
                result.Add(p.Position.X);
                result.Add(p.Position.Y);
            }
            return result.ToArray();
        }
        Assert.Equal(Snapshot(7), Snapshot(7));
        Assert.NotEqual(Snapshot(7), Snapshot(8));
    }

    [Fact]
    public void Local_space_particles_follow_the_emitter_and_world_ones_stay()
    {
        // Returns the world X of a single motionless particle after its emitter has moved to X =
        // 4. Zero speed and a point shape leave the emitter's move as the only possible cause of a
        // change.
        float XAfterMove(ParticleSpace space)
        {
            var (world, ps) = Make(p =>
            {
                p.simulationSpace = space;
                p.shape = ParticleShape.Point;
                p.startSpeed = Vector2.Zero;
                p.rateOverTime = 0f;
                p.startLifetime = new Vector2(5f, 5f);
                p.bursts.Add(new ParticleBurst { time = 0f, count = 1 });
            });
            EffectsWorld.Run(world, 0.1f, 0.1f);
            ps.Transform.Position = new Vector2(4f, 0f);
            EffectsWorld.Run(world, 0.1f, 0.1f);
            var p = ps.Particles[0];
            // Local particles store positions relative to the emitter, so they are converted
            // before the two spaces can be compared.
            return space == ParticleSpace.Local ? ps.Transform.TransformPoint(p.Position).X : p.Position.X;
        }
        Assert.Equal(0f, XAfterMove(ParticleSpace.World), 3);
        Assert.Equal(4f, XAfterMove(ParticleSpace.Local), 3);
    }
}
