using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>Shows and hides the level's hint overlay: the recorded flights of a winning play.</summary>
public sealed class HintManager : Component
{
    /// <summary>The overlay, hidden while no hint is shown.</summary>
    [Setting] public GameObject? hint;

    public event Action? onShow;
    public event Action? onHide;

    /// <summary>True while the overlay is up.</summary>
    public bool IsShowing => hint != null && hint.ActiveSelf;

    protected override void Awake()
    {
        // The overlay belongs hidden at load whatever the file's last edit left it as.
        hint?.SetActive(false);
        GameContext.Of(World).Serve(this);
    }

    protected override void OnDestroy() => GameContext.Of(World).Withdraw(this);

    public void ShowHint()
    {
        var context = GameContext.Of(World);
        string sceneName = context.Game?.currentLevel?.levelSceneName ?? GameObject.Scene?.Name ?? "";
        context.Analytics._AEHintWatched(sceneName, false);
        hint?.SetActive(true);
        onShow?.Invoke();
    }

    public void HideHint()
    {
        onHide?.Invoke();
        hint?.SetActive(false);
    }
}
