using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Tweening;

/// <summary>Runs the world's tweens on game time, after the components' updates.</summary>
public sealed class TweenSystem : IWorldSystem
{
    public TweenSystem(TweenRunner runner) { Runner = runner; }

    public TweenRunner Runner { get; }

    public SystemPhase Phase => SystemPhase.Update;

    public int Order => 0;

    public void Run(World world) => Runner.Update(world.Clock.DeltaTime, world.Clock.UnscaledDeltaTime);

    /// <summary>The world's runner, made on first use so every world has exactly one.</summary>
    public static TweenRunner Of(World world)
    {
        var system = world.GetService<TweenSystem>();
        if (system == null)
        {
            system = new TweenSystem(new TweenRunner(new Random(world.Random.Seed ^ 0x5eed)));
            world.SetService(system);
            world.AddSystem(system);
        }
        return system.Runner;
    }
}
