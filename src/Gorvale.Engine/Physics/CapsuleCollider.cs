/*
 * Builds a capsule in body space from two end circles and, when there is length between them, a
 * connecting box.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

public enum CapsuleDirection { Vertical, Horizontal }

/// <summary>A box with round ends: two circles and the box between them.</summary>
public sealed class CapsuleCollider : Collider
{
    [Setting] public Vector2 size { get; set; } = new(0.5f, 1f);

    [Setting] public CapsuleDirection direction { get; set; } = CapsuleDirection.Vertical;

    protected override void BuildShapes(List<Shape> shapes, Matrix toBody, float density)
    {
        bool vertical = direction == CapsuleDirection.Vertical;
        float r = (vertical ? size.X : size.Y) / 2f;
        // Distance from the centre to each circle's centre. A vertical 0.5 by 1 capsule has r =
        // 0.25 and half = 0.25; a vertical 1 by 0.5 one is clamped to 0, so its circles coincide.
        float half = MathF.Max(0f, (vertical ? size.Y : size.X) / 2f - r);
        // Circles cannot stretch, so the longer transformed axis sets their radius, while the box
        // follows both scales.
        float scale = MathF.Max(new Vector2(toBody.M11, toBody.M12).Length(), new Vector2(toBody.M21, toBody.M22).Length());
        Vector2 axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        shapes.Add(new CircleShape(r * scale, density) { Position = Vector2.Transform(axis, toBody) });
        shapes.Add(new CircleShape(r * scale, density) { Position = Vector2.Transform(-axis, toBody) });
        // A zero length would give the box no area.
        if (half > 0f)
        {
            float hx = vertical ? r : half, hy = vertical ? half : r;
            Span<Vector2> pts = stackalloc Vector2[] { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) };
            shapes.Add(new PolygonShape(Polygon(toBody, pts), density));
        }
    }
}
