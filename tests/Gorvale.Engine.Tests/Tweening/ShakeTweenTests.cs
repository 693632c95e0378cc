/*
 * Tests ShakeTween, which swings a value around its start by random offsets. The randomness comes
 * from the Random given to the runner, so equal seeds must yield equal runs. Record plays one
 * vector shake from (1, 1) and returns the value after each update; other tests read OffsetAt
 * directly or restart a kept shake.
 */
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Tweening;

public class ShakeTweenTests
{
    private static List<Vector2> Record(int seed, bool fadeOut, bool snapping = false, float strength = 0.2f)
    {
        var runner = new TweenRunner(new Random(seed));
        var probe = new Probe { V = new Vector2(1f, 1f) };
        runner.Shake(probe.GetV, probe.SetV, 0.75f, new Vector2(strength, strength), vibrato: 8, randomness: 4f, fadeOut).SetSnapping(snapping);
        var values = new List<Vector2>();
        // Twenty updates of 0.05 s cover 1 s, more than the 0.75 s shake, so the final samples
        // show the value at rest.
        for (int i = 0; i < 20; i++)
        {
            runner.Update(0.05f);
            values.Add(probe.V);
        }

        return values;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_repeats_for_a_seed_stays_within_its_strength_and_ends_where_it_started(bool fadeOut)
    {
        List<Vector2> first = Record(7, fadeOut);
        Assert.Equal(first, Record(7, fadeOut));
        Assert.NotEqual(first, Record(8, fadeOut));
        Assert.Equal(new Vector2(1f, 1f), first[^1]);
        // Strength applies to each axis, so the farthest point is the diagonal, 0.2 × √2 ≈ 0.283
        // from the start.
        Assert.All(first, v => Assert.True(Vector2.Distance(v, Vector2.One) <= 0.2f * MathF.Sqrt(2f) + 1e-5f));
        // Rules out a shake that passes the other checks by hardly moving.
        Assert.True(first.Count(v => v != Vector2.One) > 10);
    }

    [Fact]
    public void Fading_out_shrinks_the_swings_and_snapping_keeps_whole_units()
    {
        var runner = new TweenRunner(new Random(3));
        var probe = new Probe();
        ShakeTween shake = runner.Shake(probe.GetF, probe.SetF, 1f, 10f, vibrato: 10, randomness: 90f, fadeOut: true);
        Assert.Equal(10, shake.Vibrations);
        // With ten vibrations the peaks are read at multiples of 1/11. Under a strength of 10 the
        // first must reach at least 7.5 and the tenth at most 1, and neighbouring peaks must lie
        // on opposite sides.
        float early = Math.Abs(shake.OffsetAt(1f / 11f).X);
        float late = Math.Abs(shake.OffsetAt(10f / 11f).X);
        Assert.InRange(early, 7.5f, 10f);
        Assert.InRange(late, 0.5f, 1f);
        Assert.True(Math.Sign(shake.OffsetAt(1f / 11f).X) != Math.Sign(shake.OffsetAt(2f / 11f).X));

        // Strength is raised to 5 because offsets of 0.2 around (1, 1) would all round back to the
        // start and prove nothing.
        Assert.All(Record(5, fadeOut: false, snapping: true, strength: 5f), v => Assert.Equal(new Vector2(MathF.Round(v.X), MathF.Round(v.Y)), v));
    }

    [Fact]
    public void Restarting_a_kept_shake_repeats_it_around_the_same_origin()
    {
        var runner = new TweenRunner(new Random(11));
        var probe = new Probe { F = 2f };
        ShakeTween shake = runner.Shake(probe.GetF, probe.SetF, 0.75f, 0.2f, 6, 4f).SetAutoKill(false);
        var first = new List<float>();
        var second = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            runner.Update(0.05f);
            first.Add(probe.F);
        }

        // A restart must reuse the offsets and the origin of the first run rather than draw new
        // ones, hence the exact comparison of both lists.
        shake.Restart();
        for (int i = 0; i < 20; i++)
        {
            runner.Update(0.05f);
            second.Add(probe.F);
        }

        Assert.Equal(first, second);
        Assert.Equal(2f, probe.F);
        Assert.True(shake.IsActive);
    }
}
