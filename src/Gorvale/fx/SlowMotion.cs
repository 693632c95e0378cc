namespace Gorvale.Fx;

/// <summary>
/// The game-wide slow-motion factor of one world (1 is normal speed). The game state sets it; the
/// creatures' animations and the level's music apply it. It is never the engine's clock.
/// </summary>
public sealed class SlowMotion
{
    public float Factor { get; private set; } = 1f;

    /// <summary>Raised with each new factor.</summary>
    public event Action<float>? Changed;

    public void Set(float factor)
    {
        Factor = factor;
        Changed?.Invoke(factor);
    }
}
