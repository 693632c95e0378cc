using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>Pooled effects and particle systems.</summary>
public interface IVisualEffects
{
    /// <summary>Euler angles in degrees.</summary>
    void CreatePoopSplatFX(Vector2 position, Vector3 euler);
    /// <summary>Rotation about z in degrees.</summary>
    void CreatePoopBounceFX(Vector2 position, float rotation);
    void PlayParticles(GameObject owner, string system);
    void StopParticles(GameObject owner, string system);
}
