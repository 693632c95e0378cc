using Gorvale.Engine.Scenes;

namespace Gorvale.Menus;

/// <summary>
/// Stops the world's clock while anything holds a pause (the pause menu, the book of kinds), so poops,
/// creatures and the level's routines stand still; the interface keeps running on unscaled time.
/// </summary>
public sealed class GamePause
{
    private readonly World _world;
    private readonly HashSet<object> _holders = new(ReferenceEqualityComparer.Instance);

    private GamePause(World world) { _world = world; }

    public static GamePause Of(World world)
    {
        var pause = world.GetService<GamePause>();
        if (pause == null)
        {
            pause = new GamePause(world);
            world.SetService(pause);
        }
        return pause;
    }

    public bool IsPaused => _holders.Count > 0;

    public void Hold(object holder)
    {
        _holders.Add(holder);
        _world.Clock.TimeScale = 0f;
    }

    public void Release(object holder)
    {
        if (!_holders.Remove(holder) || _holders.Count > 0) return;
        _world.Clock.TimeScale = 1f;
    }
}
