using Gorvale.Context;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's retry button.</summary>
public sealed class RetryButton : ButtonHandler
{
    public LevelManager? levelManager;
    /// <summary>The closing level's manager, when this button sits in its interface.</summary>
    public IEndLevelRetry? endLevelManager;

    public override void Click()
    {
        levelManager ??= GameContext.Of(World).Level;
        endLevelManager ??= GameContext.Of(World).EndLevel as IEndLevelRetry;
        levelManager?.RetryLevel(false);
        endLevelManager?.RetryLevel(false);
    }
}
