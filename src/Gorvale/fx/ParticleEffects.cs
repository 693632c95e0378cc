using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>
/// Particle systems addressed by their object's name under an owner (the bucket's "Splash", a poop's
/// "splat"). Scenes without an effect manager have no splat or bounce pools, so those do nothing.
/// </summary>
public class ParticleEffects : IVisualEffects
{
    public virtual void CreatePoopSplatFX(Vector2 position, Vector3 euler) { }

    public virtual void CreatePoopBounceFX(Vector2 position, float rotation) { }

    public void PlayParticles(GameObject owner, string system)
    {
        var ps = Find(owner, system);
        if (ps == null) return;
        if (!ps.GameObject.ActiveSelf) ps.GameObject.SetActive(true);
        ps.Play();
    }

    public void StopParticles(GameObject owner, string system) => Find(owner, system)?.Stop();

    private static ParticleSystem? Find(GameObject owner, string system)
    {
        if (owner.Name == system) return owner.GetComponent<ParticleSystem>();
        var child = owner.Transform.Find(system);
        return child?.GameObject.GetComponent<ParticleSystem>() ?? child?.GameObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }
}
