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

    /// <summary>
    /// The interface scene a scene's loader names, read from its file (or its rig's) without building it;
    /// null for none or a file that cannot be read.
    /// </summary>
    public static string? InterfaceOf(ContentLibrary content, string sceneName)
    {
        try
        {
            var root = content.LoadSceneDocument(sceneName).Root;
            for (int depth = 0; depth < 8; depth++)
            {
                if (root.TryGetProperty("objects", out var objects) && FindIn(objects) is { } found) return found;
                if (!root.TryGetProperty("rig", out var rig) || rig.ValueKind != System.Text.Json.JsonValueKind.String) return null;
                root = content.LoadTemplateDocument(rig.GetString()!).Root;
            }
        }
        catch (ContentException) { }
        return null;
    }

    private static string? FindIn(System.Text.Json.JsonElement objects)
    {
        if (objects.ValueKind != System.Text.Json.JsonValueKind.Array) return null;
        foreach (var o in objects.EnumerateArray())
        {
            if (o.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
            if (o.TryGetProperty("components", out var comps) && comps.ValueKind == System.Text.Json.JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                    if (c.ValueKind == System.Text.Json.JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.ValueEquals(nameof(UILoader))
                        && c.TryGetProperty(nameof(scene), out var s) && s.ValueKind == System.Text.Json.JsonValueKind.String)
                        return s.GetString();
            if (o.TryGetProperty("children", out var children) && FindIn(children) is { } below) return below;
        }
        return null;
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
