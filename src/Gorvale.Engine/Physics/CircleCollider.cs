/*
 * Builds one circle in body space, sized by the collider's radius.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Physics;

public sealed class CircleCollider : Collider
{
    /// <summary>Metres, scaled by the larger of the object's scales.</summary>
    [Setting] public float radius { get; set; } = 0.5f;

    protected override void BuildShapes(List<Shape> shapes, Matrix toBody, float density)
    {
        // The row lengths are the scales along X and Y; with scales 2 and 3, a radius of 0.5
        // becomes 1.5.
        float scale = MathF.Max(new Vector2(toBody.M11, toBody.M12).Length(), new Vector2(toBody.M21, toBody.M22).Length());
        shapes.Add(new CircleShape(radius * scale, density) { Position = Vector2.Transform(Vector2.Zero, toBody) });
    }
}
