/*
 * Sends the player to the next level, looking up the world's level manager on the first click if
 * unset.
 */
using Gorvale.Context;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's "next level" button.</summary>
public sealed class ContinueButton : ButtonHandler
{
    public LevelManager? levelManager;

    public override void Click()
    {
        levelManager ??= GameContext.Of(World).Level;
        levelManager?.GoToNextLevel();
    }
}
