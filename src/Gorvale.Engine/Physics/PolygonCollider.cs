/*
 * Builds physics shapes from the points: one polygon where the engine can take it, otherwise
 * convex pieces.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

/// <summary>Any simple polygon; concave ones are split into convex pieces.</summary>
public sealed class PolygonCollider : Collider
{
    [Setting] public List<Vector2> points { get; set; } = new() { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    protected override void BuildShapes(List<Shape> shapes, Matrix toBody, float density)
    {
        // Fewer than three points enclose no area, so no shape is added.
        if (points.Count < 3) return;
        var verts = Polygon(toBody, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));
        // A convex outline with too many vertices is partitioned as well.
        if (verts.IsConvex() && verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            shapes.Add(new PolygonShape(verts, density));
            return;
        }
        // Equal density keeps each piece's mass in proportion to its area.
        foreach (var piece in Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit))
            shapes.Add(new PolygonShape(piece, density));
    }
}
