namespace Gorvale.Engine.Effects;

/// <summary>Whether live particles stay where they were born or follow the emitter.</summary>
public enum ParticleSpace
{
    World,
    Local,
}
