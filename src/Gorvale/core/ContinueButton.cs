using Gorvale.Context;

namespace Gorvale.Core;

/// <summary>The level's "next level" button.</summary>
public sealed class ContinueButton : ButtonPress
{
    public LevelManager? levelManager;

    public override void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        levelManager?.GoToNextLevel();
    }
}
