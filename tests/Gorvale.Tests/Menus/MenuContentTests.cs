/*
 * Loads the shipped scenes into a bare World and checks that the components the menus rely on are
 * there, with their references set. Load registers the game's component types and puts all the
 * named scenes into one world. The first two tests only inspect what was loaded and run no frame;
 * the last one opens a panel, runs a frame and presses its button.
 */
using Gorvale.Kinds;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Menus;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Menus;

/// <summary>The shipped screens hold the menus' pieces: a level interface without its pause menu or book is a broken level.</summary>
public sealed class MenuContentTests
{
    private static World Load(params string[] scenes)
    {
        var content = new ContentLibrary(GameHarness.ContentFolder);
        // The game's types must be known before a scene is loaded, since the scenes are made of
        // them.
        content.Components.Register(typeof(GameManager).Assembly);
        var world = new World(content, 1);
        TestHost.Build(world);
        // A scene that cannot be loaded fails here, and not later as a search that finds nothing.
        foreach (var s in scenes) Assert.NotNull(world.LoadSceneNow(s));
        return world;
    }

    [Fact]
    public void Every_levels_interface_has_the_pause_menu_with_its_settings_and_the_book_with_a_page_per_kind()
    {
        var levels = Directory.GetFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "Level *.json");
        // Without this, a folder with no level files would pass the loop unchecked.
        Assert.NotEmpty(levels);
        foreach (var file in levels)
        {
            var level = Load(Path.GetFileNameWithoutExtension(file));
            // A level scene only names LevelUI in a loader, so the interface itself is checked
            // once, below.
            Assert.Contains(level.FindObjectsOfType<UILoader>(includeInactive: true), l => l.scene == "LevelUI");
        }

        var w = Load("LevelUI");
        var pause = Assert.Single(w.FindObjectsOfType<PauseMenu>(includeInactive: true));
        Assert.NotNull(pause.pauseButton);
        Assert.NotNull(pause.closeButton);
        Assert.NotNull(pause.restartButton);
        Assert.NotNull(pause.homeButton);
        Assert.NotEmpty(pause.tips);
        Assert.NotNull(pause.settingsPanel!.GetComponent<Settings>());

        var book = Assert.Single(w.FindObjectsOfType<BookOfPoo>(includeInactive: true));
        // Compares order as well as number: the pages must follow the enum's values in ascending
        // order, so a new kind needs its page at the matching place.
        Assert.Equal(Enum.GetValues<PooType>(), book.pages.Select(p => p.GetComponent<PooPage>()!.type).ToArray());
        Assert.All(book.pages, p => Assert.NotNull(p.GetComponent<PooPage>()!.skeletonGraphic));
        Assert.NotNull(pause.bookOfPooButton!.GetComponent<BookOfPooButton>());
    }

    [Fact]
    public void The_title_and_the_credits_hold_their_pieces()
    {
        // All four scenes share one world, so each Assert.Single below counts across all of them.
        var w = Load("MenuScene", "MainMenuUI", "Credits", "CreditsUI");
        Assert.Contains(w.FindObjectsOfType<UILoader>(), l => l.scene == "MainMenuUI");
        Assert.Single(w.FindObjectsOfType<MainMenuManager>());
        Assert.Single(w.FindObjectsOfType<TitleFlinger>());
        Assert.True(w.FindObjectsOfType<Drift>().Count >= 2);
        var menu = Assert.Single(w.FindObjectsOfType<MainMenuUI>());
        foreach (var b in new[] { menu.playButton, menu.exitButton, menu.settingsButton, menu.savesButton, menu.deleteSavesButton,
                     menu.confirmDeleteButton, menu.cancelDeleteButton, menu.optInButton, menu.optOutButton, menu.creditsButton })
            Assert.NotNull(b);
        Assert.NotNull(menu.savesPanel!.GetComponentInChildren<Gorvale.Saves.SaveSlotManager>(includeInactive: true));
        Assert.NotNull(menu.settingsPanel!.GetComponent<Settings>());
        Assert.NotNull(menu.PIPLOptInScrollPanel);
        Assert.NotEmpty(w.FindObjectsOfType<OpenLink>(includeInactive: true));
        Assert.NotEmpty(w.FindObjectsOfType<ReviewGame>(includeInactive: true));
        Assert.NotEmpty(w.FindObjectsOfType<ShareToWhatsapp>(includeInactive: true));

        Assert.Single(w.FindObjectsOfType<Credits>());
        var roll = Assert.Single(w.FindObjectsOfType<CreditsUI>());
        Assert.NotNull(roll.skipButton);
    }

    [Fact]
    public void The_rating_panels_send_button_closes_the_panel_whatever_the_build()
    {
        var w = Load("LevelUI");
        var hud = w.FindObjectOfType<LevelUI>()!;
        // The panel is switched on first, because the search for its button does not ask for
        // inactive objects.
        hud.betaFeedbackPanel!.SetActive(true);
        // One frame lets the newly active components start before the click.
        w.Frame(1f / 60f);
        var send = w.FindObjectOfType<BetaLevelFeedbackButton>()!;
        send.GetComponent<Gorvale.Engine.UI.Button>()!.onClick.Invoke();
        // No frame runs after the click, so the panel has to close within the click itself.
        Assert.False(hud.betaFeedbackPanel.ActiveSelf);
    }
}
