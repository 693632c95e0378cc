using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Flow;

/// <summary>Hands out the global interface pieces of "GlobalUI" to the persistent managers that bind to them.</summary>
public sealed class UIController : Component
{
    [Setting] public SceneLoaderUI? sceneLoaderUI;

    [Setting] public Saves.ProfileUI? profileUI;

    public void BindSceneLoaderUI(SceneLoader sceneLoader)
    {
        if (sceneLoaderUI == null)
        {
            Log.Warning("UIController: no sceneLoaderUI is set; scene changes will not fade.");
            return;
        }
        sceneLoaderUI.Bind(sceneLoader);
    }

    public void BindProfileManagerUI(Saves.ProfileManager profileManager)
    {
        if (profileUI == null)
        {
            Log.Warning("UIController: no profileUI is set; sign-in and saving notices stay hidden.");
            return;
        }
        profileUI.BindProfileManagerUI(profileManager);
    }
}
