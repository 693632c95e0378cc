using Gorvale.Context;
using Gorvale.Flow;

namespace Gorvale.Workshop;

/// <summary>
/// Stands in front of the scene loader while a level is tried from the workshop: a retry reloads the level,
/// and every other way out of it (the map, the menu, the next level) leads back to the workshop instead.
/// </summary>
public sealed class EditorReturnRoute : ISceneLoader
{
    private readonly GameContext _context;
    private readonly ISceneLoader _inner;

    public EditorReturnRoute(GameContext context, string levelScene)
    {
        _context = context;
        _inner = context.SceneLoader;
        LevelScene = levelScene;
    }

    public string LevelScene { get; }

    public void LoadScene(string sceneName)
    {
        if (sceneName == LevelScene)
        {
            _inner.LoadScene(sceneName);
            return;
        }
        Withdraw();
        _inner.LoadScene(EditorSession.SceneName);
    }

    public void Withdraw() => _context.Withdraw<ISceneLoader>(this);
}
