namespace Gorvale.Engine.Effects;

/// <summary>Where new particles appear and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in any direction.</summary>
    Point,
    /// <summary>Anywhere inside <see cref="ParticleSystem.radius"/>, moving outwards from the centre.</summary>
    Circle,
    /// <summary>At the emitter (within the radius across), moving along its up direction within ± <see cref="ParticleSystem.angle"/>.</summary>
    Cone,
}
