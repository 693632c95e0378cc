/*
 * Holds one cast hit; Rigidbody reads through Collider, null without a body.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
