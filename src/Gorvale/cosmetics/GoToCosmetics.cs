/*
 * Loads the outfits scene when a button asks for it, using an assigned scene loader or else the
 * game context's, looked up on first use.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;

namespace Gorvale.Cosmetics;

/// <summary>For any button that opens the outfits screen.</summary>
public sealed class GoToCosmetics : Component
{
    public const string SceneName = "Cosmetics";

    public ISceneLoader? sceneLoader;

    public void VisitCosmetics()
    {
        Log.Info("Cosmetics");
        sceneLoader ??= GameContext.Of(World).SceneLoader;
        sceneLoader.LoadScene(SceneName);
    }
}
