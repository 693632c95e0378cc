using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>The pause menu's book button: closes the menu and opens the book at its first page (the level stays paused).</summary>
public sealed class BookOfPooButton : ButtonHandler
{
    public BookOfPoo? bookOfPoo;
    public PauseMenu? pauseMenu;

    protected override void Awake()
    {
        bookOfPoo = World.FindObjectOfType<BookOfPoo>(includeInactive: true);
        pauseMenu = World.FindObjectOfType<PauseMenu>(includeInactive: true);
    }

    // An interface without the book (the closing level's) shows no button for it.
    protected override void Start()
    {
        if (bookOfPoo == null) GameObject.SetActive(false);
    }

    public override void Click() => OpenBookOfPoo();

    public void OpenBookOfPoo()
    {
        bookOfPoo ??= World.FindObjectOfType<BookOfPoo>(includeInactive: true);
        if (bookOfPoo == null) return;
        pauseMenu?.CloseMenu();
        bookOfPoo.OpenBookOfPoo(0);
        GameContext.Of(World).Analytics._AERevisitBookOfPoo();
    }
}
