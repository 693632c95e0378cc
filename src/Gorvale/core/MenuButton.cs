/*
 * A click leaves the level by the first route available: the level manager, looked up if not yet
 * set, then the game, then loading the menu scene directly.
 */
using Gorvale.Context;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's "back to the menu" button.</summary>
public sealed class MenuButton : ButtonHandler
{
    public LevelManager? levelManager;

    public override void Click()
    {
        levelManager ??= GameContext.Of(World).Level;
        if (levelManager != null) levelManager.GoToMenu();
        else if (GameContext.Of(World).Game is { } game) game.GoToMainMenu();
        else GameContext.Of(World).SceneLoader.LoadScene("MenuScene");
    }
}
