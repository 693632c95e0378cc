using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Effects;

/// <summary>One live particle. Position and velocity are in world or emitter space, per the system.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
    /// <summary>Metres, before size over lifetime.</summary>
    public float StartSize;
    public float Age;
    public float Lifetime;
}
