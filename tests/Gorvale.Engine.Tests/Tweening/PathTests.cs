/*
 * Covers Catmull-Rom paths in two layers: the curve on its own, and the PathTween that a
 * TweenRunner drives along it. The curve can be read by parameter, where each segment takes an
 * equal share, or by percentage of length, which gives even speed. The tween tests advance the
 * runner by hand and compare a Probe's vector with the points of the path.
 */
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Tweening;

public class PathTests
{
    /// <summary>
    /// Five unevenly spaced points: four segments when open, five when closed, as the last point
    /// then joins the first.
    /// </summary>
    private static readonly Vector2[] Winding =
    [
        new(0f, 0f), new(1f, 3f), new(4f, 3.5f), new(4.5f, 0f), new(9f, -2f),
    ];

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    [InlineData(false, 1)]
    public void The_curve_passes_through_its_points_by_parameter_and_by_length(bool closed, int subdivisions)
    {
        var path = new CatmullRomPath(Winding, closed, subdivisions);
        Assert.Equal(closed ? 5 : 4, path.SegmentCount);
        for (int i = 0; i < Winding.Length; i++)
        {
            // Point i lies at parameter i / SegmentCount: the last one is at 4/4 = 1 on the open
            // path but at 4/5 = 0.8 on the closed one.
            AssertNear(Winding[i], path.PointAt(i / (float)path.SegmentCount));
            AssertNear(Winding[i], path.PointAtPercentage(path.PercentageAtPoint(i)));
        }

        AssertNear(closed ? Winding[0] : Winding[^1], path.PointAtPercentage(1f));
        AssertNear(Winding[0], path.PointAtPercentage(0f));
    }

    [Fact]
    public void Lookup_by_length_moves_at_constant_speed()
    {
        var path = new CatmullRomPath(Winding, subdivisionsPerSegment: 40);
        const int steps = 50;
        float min = float.MaxValue;
        float max = 0f;
        for (int i = 0; i < steps; i++)
        {
            // Measures the straight distance between neighbouring samples, equal steps of
            // percentage apart; at constant speed the longest may exceed the shortest by only 2%.
            float step = Vector2.Distance(path.PointAtPercentage(i / (float)steps), path.PointAtPercentage((i + 1) / (float)steps));
            min = Math.Min(min, step);
            max = Math.Max(max, step);
        }

        Assert.InRange(max / min, 1f, 1.02f);
        Assert.Equal(path.Length / steps, (min + max) / 2f, 2);
        // Straight lines between the points already add up to about 14.7, so this is a loose lower
        // bound.
        Assert.True(path.Length > 13f);
    }

    [Fact]
    public void A_single_point_path_stays_on_it()
    {
        var path = new CatmullRomPath([new Vector2(2f, 3f)]);
        Assert.Equal(0f, path.Length);
        Assert.Equal(new Vector2(2f, 3f), path.PointAtPercentage(0.7f));
        Assert.Throws<ArgumentException>(() => new CatmullRomPath(Array.Empty<Vector2>()));
    }

    [Fact]
    public void A_relative_path_tween_walks_the_curve_from_where_the_target_stands()
    {
        var runner = new TweenRunner();
        var probe = new Probe { V = new Vector2(100f, 50f) };
        PathTween walk = runner.Path(probe.GetV, probe.SetV, Winding, 2f).SetEase(Ease.Linear).SetRelative();
        // Before the first update the relative start has not been added, so the point still equals
        // the raw (4, 3.5).
        Assert.Equal(Winding[2], walk.PathPoint(walk.Path.PercentageAtPoint(2)));

        runner.Update(1f);
        AssertNear(new Vector2(100f, 50f) + walk.Path.PointAtPercentage(0.5f), probe.V);
        AssertNear(walk.PathPoint(0.5f), probe.V);
        runner.Update(1f);
        // The last point (9, -2) is added to the starting position (100, 50).
        AssertNear(new Vector2(109f, 48f), probe.V);
        Assert.False(walk.IsActive);
    }

    [Fact]
    public void A_looping_closed_path_keeps_going_round()
    {
        var runner = new TweenRunner();
        var probe = new Probe();
        PathTween fly = runner.Path(null, probe.SetV, Winding, 1f, closed: true).SetEase(Ease.Linear).SetLoops(-1).SetDelay(0.5f);
        // 31 steps of 0.25 make 7.75 s; less the 0.5 s delay that is 7.25 rounds, so the target
        // stands a quarter of the way along the path.
        for (int i = 0; i < 31; i++)
        {
            runner.Update(0.25f);
        }

        Assert.True(fly.IsPlaying);
        AssertNear(fly.Path.PointAtPercentage(0.25f), probe.V);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
