using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's retry button.</summary>
public sealed class RetryButton : Component
{
    public Button? button;
    public LevelManager? levelManager;
    /// <summary>The closing level's manager, when this button sits in its interface.</summary>
    public IEndLevelRetry? endLevelManager;

    private readonly Action _press;

    public RetryButton() { _press = Press; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_press);
    }

    public void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        endLevelManager ??= World.FindObjectOfType<IEndLevelRetry>();
        levelManager?.RetryLevel(false);
        endLevelManager?.RetryLevel(false);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(_press);
}
