using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Flow;

/// <summary>
/// Placed in every gameplay scene: on its first frame it makes sure "GlobalUI" is loaded, then loads
/// the scene's own interface scene and announces each one through <see cref="UILoaded"/>.
/// </summary>
public sealed class UILoader : Component
{
    public const string GlobalUISceneName = "GlobalUI";

    /// <summary>The interface scene of this gameplay scene; empty for none. Every file must say which.</summary>
    [Setting, SceneName(Required = true)] public string scene = "";

    /// <summary>The interface scene being loaded.</summary>
    public string uiSceneToLoad = "";

    /// <summary>The name of an interface scene that has finished loading (or was already loaded).</summary>
    public static event Action<string>? UILoaded;

    /// <summary>Announces a loaded interface scene to the world (and, for the host's world, through <see cref="UILoaded"/>); for loaders, and for tests that stand in for one.</summary>
    public static void Announce(World world, string sceneName)
    {
        var context = GameContext.Of(world);
        context.Flow.RaiseUILoaded(sceneName);
        if (context.IsHostWorld) UILoaded?.Invoke(sceneName);
    }

    protected override void Start()
    {
        var global = GlobalUILoad.Of(World);
        if (!World.IsSceneLoaded(GlobalUISceneName) && !global.Pending)
        {
            // Two loaders starting on the same frame must not both ask for it.
            global.Pending = true;
            World.LoadScene(GlobalUISceneName).Completed += op =>
            {
                global.Pending = false;
                if (op.Scene != null) Announce(World, GlobalUISceneName);
            };
        }

        if (string.IsNullOrEmpty(scene)) return;
        uiSceneToLoad = scene;
        string name = uiSceneToLoad;
        // Going from a level to a level (retry, next), the old manager's interface is still loaded
        // but already on its way out: load a fresh one behind that unload instead of binding to it.
        if (World.IsSceneLoaded(name) && !World.IsSceneUnloadPending(name))
        {
            Announce(World, name);
            return;
        }
        World.LoadScene(name).Completed += op =>
        {
            if (op.Scene != null) Announce(World, name);
        };
    }

    /// <summary>Per world: whether a load of "GlobalUI" has been asked for and not finished.</summary>
    private sealed class GlobalUILoad
    {
        public bool Pending;

        public static GlobalUILoad Of(World world)
        {
            var load = world.GetService<GlobalUILoad>();
            if (load == null)
            {
                load = new GlobalUILoad();
                world.SetService(load);
            }
            return load;
        }
    }
}
