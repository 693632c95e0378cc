using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>
/// A pause-menu button that leaves the paused level: retry, the level map, the main menu or the outfits
/// screen. The clock runs again first, so the screen change's fade can play. A destination whose scene
/// is not in the game hides its button.
/// </summary>
public sealed class PauseMenuExit : ButtonHandler
{
    public enum Destination { Retry, Map, Home, Outfits }

    public const string MapScene = "LevelSelectionScene";
    public const string OutfitsScene = "Cosmetics";

    [Setting] public Destination destination { get; set; }

    private PauseMenu? _menu;
    private bool _used;

    protected override void Start()
    {
        string? scene = destination switch { Destination.Map => MapScene, Destination.Outfits => OutfitsScene, _ => null };
        if (scene != null && !World.Content.SceneExists(scene)) GameObject.SetActive(false);
    }

    public override void Click()
    {
        if (_used) return;
        _used = true;
        _menu ??= World.FindObjectOfType<PauseMenu>(includeInactive: true);
        _menu?.ReleaseForLeaving();
        var game = GameContext.Of(World).Game;
        var services = GameContext.Of(World);
        switch (destination)
        {
            case Destination.Retry:
                var level = World.FindObjectOfType<LevelManager>();
                if (level != null) level.RetryLevel(false);
                else World.FindObjectOfType<IEndLevelRetry>()?.RetryLevel();
                break;
            case Destination.Map:
                if (game != null) game.GoToLevelSelection();
                else services.SceneLoader.LoadScene(MapScene);
                break;
            case Destination.Home:
                if (game != null) game.GoToMainMenu();
                else services.SceneLoader.LoadScene("MenuScene");
                break;
            case Destination.Outfits:
                services.SceneLoader.LoadScene(OutfitsScene);
                break;
        }
    }
}
