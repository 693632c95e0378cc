using Gorvale.Engine.Content;

namespace Gorvale.Poops;

/// <summary>Surface settings applied to all colliders of a body.</summary>
public sealed class PhysicsMaterial
{
    [Setting] public float friction = 0.4f;
    /// <summary>Restitution 0..1.</summary>
    [Setting] public float bounciness;
}
