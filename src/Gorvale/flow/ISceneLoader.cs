namespace Gorvale.Flow;

/// <summary>The one way to change screens (fade, unload the gameplay scene, load the next).</summary>
public interface ISceneLoader
{
    void LoadScene(string sceneName);
}
