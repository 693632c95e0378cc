namespace Gorvale.Engine.Scenes;

public enum SystemPhase
{
    /// <summary>Before starts and physics: input devices and actions.</summary>
    EarlyUpdate,
    /// <summary>After components' updates and frame coroutines: tweens, animation.</summary>
    Update,
    /// <summary>After late updates: audio voices, camera effects.</summary>
    LateUpdate,
}

/// <summary>An engine subsystem run once per frame at a fixed point of the frame.</summary>
public interface IWorldSystem
{
    SystemPhase Phase { get; }

    /// <summary>Order among systems of the same phase; lower runs first.</summary>
    int Order { get; }

    void Run(World world);
}
