/*
 * Puts itself in the world's game context at Awake; BindSceneLoaderUI then connects the configured
 * fade interface to the scene loader it is given. With none configured it only logs a warning, so
 * fading is optional.
 */
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Flow;

/// <summary>Hands the scene-change fade of "GlobalUI" to the scene loader.</summary>
public sealed class UIController : Component
{
    protected override void Awake() => GameContext.Of(World).Serve(this);

    [Setting] public SceneLoaderUI? sceneLoaderUI;

    public void BindSceneLoaderUI(SceneLoader sceneLoader)
    {
        if (sceneLoaderUI == null)
        {
            Log.Warning("UIController: no sceneLoaderUI is set; scene changes will not fade.");
            return;
        }
        sceneLoaderUI.Bind(sceneLoader);
    }
}
