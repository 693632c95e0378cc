using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>On an effect's particle system: when it has stopped, the pooled effect goes back to the pool (inactive).</summary>
public sealed class ParticleFX : Component
{
    private ParticleSystem? _system;
    private readonly Action<ParticleSystem> _onStopped;

    public ParticleFX() { _onStopped = OnStopped; }

    protected override void Awake() => _system = GetComponent<ParticleSystem>();

    protected override void OnEnable() { if (_system != null) _system.stopped += _onStopped; }

    protected override void OnDisable() { if (_system != null) _system.stopped -= _onStopped; }

    private void OnStopped(ParticleSystem system)
    {
        Transform.Parent?.GameObject.SetActive(false);
        system.Stop();
        GameObject.SetActive(false);
    }
}
