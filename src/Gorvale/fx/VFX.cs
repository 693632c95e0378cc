/*
 * Gathers the particle systems under its object once, in Awake, and replays them whenever
 * HandleEffect is invoked, which PlayEffect does.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Fx;

/// <summary>One pooled effect object; playing it starts its particle systems again from the beginning.</summary>
public sealed class VFX : Component
{
    private readonly List<ParticleSystem> _systems = new();

    public UIEvent HandleEffect { get; } = new();

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(_systems, includeInactive: true);
        HandleEffect.AddListener(Replay);
    }

    public void PlayEffect() => HandleEffect.Invoke();

    private void Replay()
    {
        foreach (var ps in _systems)
        {
            // ParticleFX deactivates a system's object when it stops, so it may need waking before
            // it can play.
            if (!ps.GameObject.ActiveSelf) ps.GameObject.SetActive(true);
            ps.Clear();
            ps.Play();
        }
    }
}
