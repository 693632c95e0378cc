using Gorvale.Context;

namespace Gorvale.Core;

/// <summary>The level's retry button.</summary>
public sealed class RetryButton : ButtonPress
{
    public LevelManager? levelManager;
    /// <summary>The closing level's manager, when this button sits in its interface.</summary>
    public IEndLevelRetry? endLevelManager;

    public override void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        endLevelManager ??= World.FindObjectOfType<IEndLevelRetry>();
        levelManager?.RetryLevel(false);
        endLevelManager?.RetryLevel(false);
    }
}
