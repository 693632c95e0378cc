using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>The in-game question of the local services: "Sign in as NAME?" with Sign in and Not now.</summary>
public sealed class SignInPrompt : ISignInPrompt
{
    public const string SceneName = "SignInPromptUI";

    private readonly World _world;

    public SignInPrompt(World world) { _world = world; }

    /// <summary>Answer given at once when the game runs without a window (headless runs, tests): unset, the prompt is shown.</summary>
    public bool? AutoAnswer { get; set; }

    public void Ask(string playerName, Action<bool> answer)
    {
        if (AutoAnswer is { } auto) { answer(auto); return; }
        Close();
        var canvas = UIBuild.Panel(_world, SceneName, "SignInPrompt", 95, new Vector2(620, 340), out var scene);
        var panel = canvas.Transform.Find("Panel")!;
        UIBuild.Label(_world, scene, panel, "Question", "Sign in to keep your progress, achievements and scores in the cloud folder as " + playerName + "?", 30, new Vector2(0, -110), new Vector2(540, 160));
        bool answered = false;
        void Reply(bool yes)
        {
            if (answered) return;
            answered = true;
            Close();
            answer(yes);
        }
        UIBuild.Button(_world, scene, panel, "SignIn", "Sign in", new Vector2(-130, 60)).onClick.AddListener(() => Reply(true));
        UIBuild.Button(_world, scene, panel, "NotNow", "Not now", new Vector2(130, 60)).onClick.AddListener(() => Reply(false));
    }

    public bool IsOpen => _world.GetScene(SceneName)?.RootObjects.Count > 0;

    public void Close()
    {
        var scene = _world.GetScene(SceneName);
        if (scene == null) return;
        foreach (var root in scene.RootObjects.ToArray()) _world.Destroy(root);
    }
}
