using Gorvale.Context;

namespace Gorvale.Core;

/// <summary>The level's "back to the menu" button.</summary>
public sealed class MenuButton : ButtonPress
{
    public LevelManager? levelManager;

    public override void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        if (levelManager != null) levelManager.GoToMenu();
        else if (GameContext.Of(World).Game is { } game) game.GoToMainMenu();
        else GameContext.Of(World).SceneLoader.LoadScene("MenuScene");
    }
}
