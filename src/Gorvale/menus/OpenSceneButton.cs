using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.UI;

namespace Gorvale.Menus;

/// <summary>A button that opens a screen through the scene loader (the outfits screen from the pause menu); hidden while the game has no such scene.</summary>
public sealed class OpenSceneButton : ButtonHandler
{
    [Setting] public string scene { get; set; } = "";

    protected override void Start()
    {
        if (!World.Content.SceneExists(scene)) GameObject.SetActive(false);
    }

    public override void Click() => GameContext.Of(World).SceneLoader.LoadScene(scene);
}
