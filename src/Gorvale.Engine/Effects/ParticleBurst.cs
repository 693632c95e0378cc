using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    [Setting] public float time { get; set; }

    [Setting] public int count { get; set; } = 10;
}
