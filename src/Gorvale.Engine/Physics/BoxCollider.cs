/*
 * Builds a rectangle centred on the collider's origin as one polygon in body space.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Width and height in metres, before the object's scale.</summary>
    [Setting] public Vector2 size { get; set; } = Vector2.One;

    /// <summary>Degrees, relative to the object.</summary>
    [Setting] public float angle { get; set; }

    protected override void BuildShapes(List<Shape> shapes, Matrix toBody, float density)
    {
        // Row-vector order: the box turns by its own angle first, then takes the offset, scale and
        // placement held in toBody.
        var local = Matrix.CreateRotationZ(MathHelper.ToRadians(angle)) * toBody;
        float hx = size.X / 2, hy = size.Y / 2;
        // Counter-clockwise corners; Polygon restores that order if toBody mirrors them.
        Span<Vector2> pts = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
        shapes.Add(new PolygonShape(Polygon(local, pts), density));
    }
}
