using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Sandbox;

/// <summary>Loads further scenes beside its own when it starts (the sandbox's interface).</summary>
public sealed class SceneAdder : Component
{
    [Setting, SceneName] public List<string> scenes { get; set; } = new();

    protected override void Start()
    {
        foreach (var name in scenes)
            if (!World.IsSceneLoaded(name)) World.LoadScene(name);
    }
}
