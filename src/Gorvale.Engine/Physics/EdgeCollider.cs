/*
 * Turns a list of points into an open line in body space, as a single edge or a chain, leaving
 * density unused.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

/// <summary>An open chain of line segments (ground outlines, ramps). Has no area, so no mass.</summary>
public sealed class EdgeCollider : Collider
{
    [Setting] public List<Vector2> points { get; set; } = new() { new(-1f, 0f), new(1f, 0f) };

    protected override void BuildShapes(List<Shape> shapes, Matrix toBody, float density)
    {
        // Fewer than two points make no segment, so the collider gets no fixtures.
        if (points.Count < 2) return;
        if (points.Count == 2)
        {
            shapes.Add(new EdgeShape(Apply(toBody, points[0]), Apply(toBody, points[1])));
            return;
        }
        var v = new Vertices(points.Count);
        foreach (var p in points) v.Add(Apply(toBody, p));
        // Passing false keeps the chain open, with no segment from the last point to the first.
        shapes.Add(new ChainShape(v, false));
    }
}
