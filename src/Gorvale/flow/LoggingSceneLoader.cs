using Gorvale.Engine.Diagnostics;

namespace Gorvale.Flow;

/// <summary>Stand-in until the scene loader exists: logs the request, changes nothing.</summary>
public sealed class LoggingSceneLoader : ISceneLoader
{
    public void LoadScene(string sceneName) => Log.Info("scenes: LoadScene " + sceneName);
}
