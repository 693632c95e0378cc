using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>One kind of camera impulse.</summary>
public sealed class ShakeSetting
{
    /// <summary>Largest offset at the start, in metres.</summary>
    [Setting] public float amplitude { get; set; } = 0.1f;

    /// <summary>Wobbles per second.</summary>
    [Setting] public float frequency { get; set; } = 15f;

    /// <summary>Seconds until the impulse has died out.</summary>
    [Setting] public float duration { get; set; } = 0.3f;

    /// <summary>Exponent of the fade: the envelope is (1 - age / duration) ^ decay; 1 is linear, higher dies faster.</summary>
    [Setting] public float decay { get; set; } = 2f;

    public static ShakeSetting DefaultFor(ShakeKind kind) => kind switch
    {
        ShakeKind.Light => new ShakeSetting { amplitude = 0.05f, frequency = 18f, duration = 0.2f, decay = 2f },
        ShakeKind.Medium => new ShakeSetting { amplitude = 0.12f, frequency = 15f, duration = 0.35f, decay = 2f },
        ShakeKind.Large => new ShakeSetting { amplitude = 0.3f, frequency = 12f, duration = 0.6f, decay = 1.5f },
        _ => new ShakeSetting { amplitude = 0.08f, frequency = 8f, duration = 1.2f, decay = 0.5f },
    };
}
