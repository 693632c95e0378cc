using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>The pause menu's book button: opens the book at its first page over the menu, which is there again when the book closes (the level stays paused).</summary>
public sealed class BookOfPooButton : ButtonHandler
{
    public BookOfPoo? bookOfPoo;
    public PauseMenu? pauseMenu;

    protected override void Awake() => pauseMenu = GetComponentInParent<PauseMenu>();

    // An interface without the book (the closing level's) shows no button for it. The book registers
    // as it wakes, which is before any of its scene's starts.
    protected override void Start()
    {
        bookOfPoo = GameContext.Of(World).BookOfPoo as BookOfPoo;
        if (bookOfPoo == null) GameObject.SetActive(false);
    }

    public override void Click() => OpenBookOfPoo();

    public void OpenBookOfPoo()
    {
        bookOfPoo ??= GameContext.Of(World).BookOfPoo as BookOfPoo;
        if (bookOfPoo == null) return;
        bookOfPoo.OpenBookOfPoo(0);
        GameContext.Of(World).Analytics._AERevisitBookOfPoo();
    }
}
