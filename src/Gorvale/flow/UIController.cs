using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Flow;

/// <summary>Hands out the global interface pieces of "GlobalUI" to the persistent managers that bind to them.</summary>
public sealed class UIController : Component
{
    public SceneLoaderUI? sceneLoaderUI;

    // The profile and sign-in panels join here (a profileUI setting and BindProfileManagerUI)
    // together with the profile manager.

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
