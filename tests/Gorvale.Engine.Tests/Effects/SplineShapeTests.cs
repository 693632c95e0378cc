/*
 * Checks spline sampling, the meshes made from it, polygon triangulation and the copying of the
 * curve into colliders. A shape is filled with points and tangents and then rebuilt; sampled
 * points, triangle counts and collider points are read only after Rebuild. Path supplies a
 * four-point curve with deliberately mismatched tangents for the sampling tests. EarClipping is
 * also tested alone on a concave outline.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Effects;

public class SplineShapeTests
{
    /// <summary>
    /// An open path has three segments, a closed one four. The same tangents are set in every mode,
    /// so differences in the result come from the mode.
    /// </summary>
    private static SplineShape Path(SplineTangentMode mode, bool closed = false)
    {
        var shape = new SplineShape { closed = closed, samplesPerSegment = 16 };
        shape.AddPoint(new Vector2(0f, 0f), mode);
        shape.AddPoint(new Vector2(2f, 1f), mode);
        shape.AddPoint(new Vector2(4f, 0f), mode);
        shape.AddPoint(new Vector2(3f, -2f), mode);
        for (int i = 0; i < shape.points.Count; i++)
        {
            // Tangents that disagree at every point: a broken spline must keep both.
            shape.SetTangents(i, new Vector2(-0.8f, 0.6f), new Vector2(0.7f, 0.5f));
        }
        shape.Rebuild();
        return shape;
    }

    /// <summary>
    /// Estimates the corner at a point from tiny steps just before and after it. The point needs a
    /// segment on both sides, so 0 and the last point of an open path are not valid.
    /// </summary>
    private static float TurnDegrees(SplineShape s, int point)
    {
        int before = point - 1, after = point;
        var inDir = s.Evaluate(before, 1f) - s.Evaluate(before, 0.999f);
        var outDir = s.Evaluate(after, 0.001f) - s.Evaluate(after, 0f);
        float a = MathF.Atan2(inDir.Y, inDir.X) - MathF.Atan2(outDir.Y, outDir.X);
        // Wrapping comes first because directions of 170 and -170 degrees differ by 340 as numbers
        // but by only 20 as a turn.
        return MathF.Abs(MathHelper.ToDegrees(MathHelper.WrapAngle(a)));
    }

    [Theory]
    [InlineData(SplineTangentMode.Broken, false)]
    [InlineData(SplineTangentMode.Smooth, false)]
    [InlineData(SplineTangentMode.Linear, true)]
    public void The_sampled_curve_passes_through_every_point(SplineTangentMode mode, bool closed)
    {
        var shape = Path(mode, closed);
        foreach (var p in shape.points)
            Assert.Contains(shape.SampledPoints, s => Vector2.Distance(s, p.position) < 1e-4f);
        Assert.Equal(shape.points[0].position, shape.SampledPoints[0]);
        // A closed curve need not end on its last point, since one more segment leads back to the
        // start.
        if (!closed) Assert.Equal(shape.points[^1].position, shape.SampledPoints[^1]);
    }

    [Fact]
    public void Broken_tangents_turn_a_corner_and_smooth_ones_do_not()
    {
        // Path's curve arrives along (0.8, -0.6), about -37 degrees, and leaves along (0.7, 0.5),
        // about 36 degrees: a turn of roughly 72 degrees if both tangents are kept.
        Assert.True(TurnDegrees(Path(SplineTangentMode.Broken), 1) > 30f);
        Assert.True(TurnDegrees(Path(SplineTangentMode.Smooth), 1) < 1f);
        // Straight points only need their ends.
        Assert.Equal(4, Path(SplineTangentMode.Linear).SampledPoints.Count);
    }

    [Theory]
    // closed, fill, stroke width: fill triangles, stroke triangles for a four-point straight outline
    [InlineData(true, true, 0.1f, 2, 8)]
    [InlineData(true, false, 0.1f, 0, 8)]
    [InlineData(true, true, 0f, 2, 0)]
    [InlineData(false, true, 0.1f, 0, 6)]
    public void The_mesh_has_fill_for_closed_shapes_and_a_strip_for_the_stroke(bool closed, bool fill, float width, int fillTriangles, int strokeTriangles)
    {
        var shape = new SplineShape { closed = closed, fill = fill, strokeWidth = width };
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1) })
            shape.AddPoint(p, SplineTangentMode.Linear);
        shape.Rebuild();
        // Four corners fill with 4 - 2 = 2 triangles. The stroke takes two per segment: four
        // segments closed make 8, three open make 6. An open shape gets no fill even when fill is
        // set.
        Assert.Equal(fillTriangles, shape.FillTriangleCount);
        Assert.Equal(strokeTriangles, shape.StrokeTriangleCount);
    }

    [Fact]
    public void Ear_clipping_covers_a_concave_outline_exactly()
    {
        // An L: area 3, and its reflex corner must not be clipped as an ear.
        var outline = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        // Both winding directions are tried, because callers may list the outline either way
        // round.
        foreach (bool reversed in new[] { false, true })
        {
            var poly = new List<Vector2>(outline);
            if (reversed) poly.Reverse();
            var indices = new List<int>();
            // Six corners give 6 - 2 = 4 triangles, written as index triples into poly.
            Assert.Equal(4, EarClipping.Triangulate(poly, indices));
            float area = 0f;
            for (int i = 0; i < indices.Count; i += 3)
            {
                var tri = new List<Vector2> { poly[indices[i]], poly[indices[i + 1]], poly[indices[i + 2]] };
                float a = EarClipping.SignedArea(tri);
                // Each triangle must wind the same way even for the reversed outline. Positive
                // areas also cannot cancel out, so an overlap would push the sum above 3.
                Assert.True(a > 0f);
                area += a;
            }
            Assert.Equal(3f, area, 4);
        }
    }

    [Fact]
    public void Rebuild_refreshes_the_collider_points_from_the_curve()
    {
        var world = EffectsWorld.Create();
        var go = world.CreateObject("Path");
        var edge = go.AddComponent<EdgeCollider>();
        var shape = go.AddComponent<SplineShape>();
        shape.AddPoint(new Vector2(0, 0));
        shape.AddPoint(new Vector2(3, 1));
        // The tangent bends the segment, so the edge must get more than its two end points.
        shape.SetTangents(1, new Vector2(-1, 1), Vector2.Zero);
        shape.Rebuild();
        Assert.Equal(shape.SampledPoints, edge.points);
        Assert.True(edge.points.Count > 2);

        var ground = world.CreateObject("Hill");
        var polygon = ground.AddComponent<PolygonCollider>();
        var hill = ground.AddComponent<SplineShape>();
        hill.closed = true;
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(2, 2) }) hill.AddPoint(p, SplineTangentMode.Linear);
        hill.Rebuild();
        Assert.Equal(hill.SampledPoints, polygon.points);
        // A frame runs before the query. At height 0.5 the triangle spans X from 0.5 to 3.5, so
        // (2, 0.5) is well inside.
        world.Frame(0.02f);
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(2f, 0.5f)));
    }
}
