using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Core;

/// <summary>The level's "back to the menu" button.</summary>
public sealed class MenuButton : Component
{
    public Button? button;
    public LevelManager? levelManager;

    private readonly Action _press;

    public MenuButton() { _press = Press; }

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(_press);
    }

    public void Press()
    {
        levelManager ??= GameContext.Of(World).Level;
        if (levelManager != null) levelManager.GoToMenu();
        else if (GameContext.Of(World).Game is { } game) game.GoToMainMenu();
        else GameContext.Of(World).SceneLoader.LoadScene("MenuScene");
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(_press);
}
