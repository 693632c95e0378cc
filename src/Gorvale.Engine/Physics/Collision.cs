using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Physics;

/// <summary>
/// A contact as seen from one side. <see cref="Normal"/> points from the other collider toward this one
/// (out of the surface that was hit). Instances are reused between dispatches: copy what you need.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _points = new ContactPoint[2];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector2 Point => _points[0].Point;

    public Vector2 Normal => _points[0].Normal;

    /// <summary>Velocity of the other body relative to this one at the moment of contact, in m/s.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) => _points[index];

    internal void Set(Collider self, Collider other, ContactPoint p0, ContactPoint p1, int count, Vector2 relativeVelocity)
    {
        OtherCollider = self;
        Collider = other;
        _points[0] = p0;
        _points[1] = p1;
        ContactCount = count;
        RelativeVelocity = relativeVelocity;
    }
}
