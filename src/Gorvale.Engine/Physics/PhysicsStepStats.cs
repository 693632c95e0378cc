namespace Gorvale.Engine.Physics;

/// <summary>Totals since the world was made; ticks are <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
public sealed class PhysicsStepStats
{
    public long Steps { get; internal set; }

    /// <summary>The whole of our step: syncing bodies, the engine's step, deferred changes and contact delivery.</summary>
    public long StepTicks { get; internal set; }

    /// <summary>Inside the game's contact and trigger handlers, which <see cref="StepTicks"/> includes.</summary>
    public long HandlerTicks { get; internal set; }

    /// <summary>Inside the engine's own step only.</summary>
    public long AetherTicks { get; internal set; }

    /// <summary>Bytes the engine's own step allocated on the game thread.</summary>
    public long AetherBytes { get; internal set; }
}
