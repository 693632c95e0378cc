using Gorvale.Engine.Scenes;

namespace Gorvale.Core;

/// <summary>A poop card; pressing it puts its poop on the flinger.</summary>
public sealed class PoopCard : Component
{
    public GameController? gameController;
    public LevelManager? levelManager;
    public PoopManager? poopManager;
    public PoopManagerUI? poopManagerUI;

    protected override void Start()
    {
        poopManager ??= World.FindObjectOfType<PoopManager>();
        poopManagerUI ??= World.FindObjectOfType<PoopManagerUI>();
        levelManager ??= World.Find("LevelManager")?.GetComponent<LevelManager>();
        gameController ??= World.Find("GameController")?.GetComponent<GameController>();
    }

    /// <summary>The card's press action.</summary>
    public void ChangeActivePoop()
    {
        if (poopManagerUI == null || poopManager == null) return;
        int index = poopManagerUI.poopCards.IndexOf(GameObject);
        if (index >= 0) poopManager.SelectDifferentPoop(index);
    }
}
