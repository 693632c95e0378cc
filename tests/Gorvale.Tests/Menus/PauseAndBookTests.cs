/*
 * Drives the pause menu and the book of kinds inside a FlowWorld, a game world the tests advance
 * by hand with Step. LevelWorld brings a level up, then each test finds the PauseMenu or
 * BookOfPoo, presses its buttons or calls its methods, and compares the level state with the
 * world's clock. Pausing shows in two places that must agree: levelState becomes paused and the
 * clock's time scale falls to 0. Asserts that follow a call without a Step in between require the
 * change to have happened inside that call.
 */
using Gorvale.Kinds;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Platform;
using Gorvale.Menus;
using Gorvale.Tests.Core;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Menus;

/// <summary>The pause menu and the book of kinds over a real level and its interface.</summary>
public class PauseAndBookTests
{
    /// <summary>
    /// Starts a world, selects and loads the level and steps three seconds, returning with the
    /// scene's LevelManager. The caller owns the world and must dispose it. The configure callback
    /// runs after the unlock flags are reset and before the level loads, so what it changes is in
    /// place when the level starts.
    /// </summary>
    private static FlowWorld LevelWorld(string level, out LevelManager manager, Action<GameManager>? configure = null)
    {
        var w = new FlowWorld();
        w.Step(0.5f);
        var game = GameContext.Of(w.World).Game!;
        game.SelectLevelByScene(level);
        // Whatever a save on this machine holds, the slipper is new to this player.
        foreach (var poop in game.poops) poop.unlocked = poop.type == PooType.mrBrown;
        configure?.Invoke(game);
        w.Loader.LoadScene(level);
        w.Step(3f);
        manager = w.World.FindObjectOfType<LevelManager>()!;
        return w;
    }

    [Fact]
    public void The_pause_button_pauses_the_level_and_stops_the_clock_until_resume()
    {
        using var w = LevelWorld("Level 1", out var level);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        // LevelWorld has already stepped three seconds; the further three give the level time to
        // reach started, which the pause below is measured against.
        w.Step(3f);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);

        menu.pauseButton!.onClick.Invoke();
        // Read straight after the click and before any step, so that the exact comparison after a
        // second of stepping shows the clock did not advance by even one frame.
        double frozenAt = w.World.Clock.Time;
        w.Step(1f);
        Assert.True(menu.open);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
        Assert.Equal(frozenAt, w.World.Clock.Time);
        Assert.True(menu.menuContainer!.ActiveSelf);
        // The entrance plays on the interface's own time while the game's clock stands still.
        Assert.Equal(1f, menu.menuContainer.GetComponent<Gorvale.Engine.UI.CanvasGroup>()!.alpha, 3);
        // The tip shown is not fixed, so it only has to be one of the menu's own.
        Assert.Contains(menu.tipText!.text, menu.tips);
        Assert.Contains("Level 1", menu.levelName!.text);
        Assert.Equal("Golden rolls at " + level.pointsRequiredForOneStar + " \u00b7 " + level.pointsRequiredForTwoStars + " \u00b7 "
            + level.pointsRequiredForThreeStars + " points", menu.starMarks!.text);

        menu.CloseMenu();
        w.Step(1f);
        Assert.False(menu.open);
        Assert.False(menu.menuContainer.ActiveSelf);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
        Assert.True(w.World.Clock.Time > frozenAt);
    }

    [Fact]
    public void Losing_the_window_s_focus_pauses_the_level_and_getting_it_back_leaves_it_paused()
    {
        var focus = new WindowFocus();
        // The window is there before any level, as in the game.
        using var w = LevelWorld("Level 1", out var level, game => game.World.SetService(focus));
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        w.Step(1f);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);

        // Losing focus must open the menu as well as pause, so that the player comes back to
        // something that can resume the level.
        focus.Set(false);
        w.Step(0.5f);
        Assert.True(menu.open);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);

        // Getting focus back is not a resume: the same menu stays open until the player closes it.
        focus.Set(true);
        w.Step(0.5f);
        Assert.True(menu.open);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
    }

    [Fact]
    public void After_the_level_has_ended_the_menu_does_not_open()
    {
        using var w = LevelWorld("Level 1", out var level);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        // The ended state is set directly, without playing the level out. A time scale still at 1
        // then shows that the refused OpenMenu did not freeze the clock either.
        level.SetLevelState(LevelManager.LevelState.ended);
        menu.OpenMenu();
        w.Step(0.5f);
        Assert.False(menu.open);
        Assert.Equal(1f, w.World.Clock.TimeScale);
    }

    [Fact]
    public void A_level_that_introduces_a_kind_waits_for_the_book_which_opens_on_that_kind()
    {
        // LevelWorld has locked the slipper for this player, which is what makes Level 5 introduce
        // it and open the book with no button pressed.
        using var w = LevelWorld("Level 5", out var level);
        var book = w.World.FindObjectOfType<BookOfPoo>(includeInactive: true)!;
        w.Step(1f);
        Assert.True(book.IsOpen);
        var page = book.pages[book.index].GetComponent<PooPage>()!;
        Assert.Equal(PooType.slipper, page.type);
        // The page is checked from both sides: the open page is the slipper's, and the slipper's
        // kind record names that same page index.
        Assert.Equal(GameContext.Of(w.World).PoopKinds.Of(PooType.slipper)!.bookPage, book.index);
        Assert.Equal("Slipper", page.textTitle!.text);
        Assert.False(page.locked);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
        Assert.Equal(0f, w.World.Clock.TimeScale);

        // A kind not met yet shows locked: overlay, no rays, a black picture and no texts.
        book.NextPage();
        // NextPage moves index, so the page is looked up again; the earlier variable still holds
        // the slipper's page.
        var locked = book.pages[book.index].GetComponent<PooPage>()!;
        Assert.Equal(PooType.sirsticksalot, locked.type);
        Assert.True(locked.locked);
        Assert.True(book.lockedUI!.ActiveSelf);
        Assert.False(book.ray!.ActiveSelf);
        Assert.Equal(0, locked.skeletonGraphic!.color.R);
        w.Step(2f);
        Assert.Equal(0, locked.textTitle!.color.A);

        book.CloseBookOfPoo();
        // Closing the book lets the level go on, but it needs some time before it is started,
        // hence the six seconds.
        w.Step(6f);
        Assert.False(book.IsOpen);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
    }

    [Fact]
    public void The_page_buttons_hide_at_the_ends_and_turning_past_an_end_does_nothing()
    {
        using var w = LevelWorld("Level 1", out _);
        // The book's object may be inactive while it is closed, so the search has to include
        // inactive objects.
        var book = w.World.FindObjectOfType<BookOfPoo>(includeInactive: true)!;
        book.OpenBookOfPoo(0);
        Assert.False(book.buttonPrevious!.ActiveSelf);
        Assert.True(book.buttonNext!.ActiveSelf);
        book.PreviousPage();
        Assert.Equal(0, book.index);

        // The same checks from the other end: on the last page Previous shows, Next is hidden, and
        // NextPage must leave the index at pages.Count - 1.
        book.OpenBookOfPoo(book.pages.Count - 1);
        Assert.True(book.buttonPrevious.ActiveSelf);
        Assert.False(book.buttonNext.ActiveSelf);
        book.NextPage();
        Assert.Equal(book.pages.Count - 1, book.index);
        // Out-of-range requests open a real page rather than failing.
        book.OpenBookOfPoo(-1);
        Assert.Equal(0, book.index);
        book.CloseBookOfPoo();
    }

    [Fact]
    public void The_book_from_the_pause_menu_keeps_the_level_paused_until_it_closes()
    {
        using var w = LevelWorld("Level 1", out var level);
        w.Step(3f);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        var book = w.World.FindObjectOfType<BookOfPoo>(includeInactive: true)!;
        menu.pauseButton!.onClick.Invoke();
        menu.bookOfPooButton!.onClick.Invoke();
        w.Step(1f);
        Assert.True(book.IsOpen);
        // From the menu the book opens at its first page, unlike the introduction of a kind, which
        // opens on that kind's page.
        Assert.Equal(0, book.index);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        // No step follows the close, so the menu must be back and the level still paused at once,
        // with no frame in which the game runs.
        book.CloseBookOfPoo();
        // Back to the menu it was opened from, the level still paused; closing the menu resumes it.
        Assert.True(menu.open);
        Assert.True(menu.menuContainer!.ActiveSelf);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        menu.CloseMenu();
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
        Assert.Equal(1f, w.World.Clock.TimeScale);
    }

    [Fact]
    public void Escape_from_the_book_or_the_settings_opened_from_the_pause_menu_comes_back_to_it()
    {
        using var w = LevelWorld("Level 1", out var level);
        w.Step(3f);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        var book = w.World.FindObjectOfType<BookOfPoo>(includeInactive: true)!;
        // Escape undoes one layer at a time. The four calls here open the menu, close the book,
        // close the settings and at last close the menu, which resumes the level. Had the second
        // or third closed everything, menu.open would be false too early.
        menu.Escape();
        menu.bookOfPooButton!.onClick.Invoke();
        w.Step(0.5f);
        menu.Escape();
        Assert.False(book.IsOpen);
        Assert.True(menu.open);
        menu.settingsButton!.onClick.Invoke();
        Assert.True(menu.settingsPanel!.ActiveSelf);
        menu.Escape();
        Assert.False(menu.settingsPanel.ActiveSelf);
        Assert.True(menu.open);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);
        menu.Escape();
        w.Step(0.5f);
        Assert.False(menu.open);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
    }

    [Fact]
    public void The_outfits_button_of_the_pause_menu_asks_before_it_leaves_the_level_and_the_wardrobe_brings_the_player_back()
    {
        using var w = LevelWorld("Level 1", out var level);
        w.Step(3f);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        var game = GameContext.Of(w.World).Game!;
        menu.Escape();
        // The first press asks and is answered with stay, which must leave the menu open and the
        // level paused. The second is answered with leave and goes on to the wardrobe.
        menu.cosmeticsButton!.onClick.Invoke();
        Assert.True(menu.leavePanel!.ActiveSelf);
        menu.stayButton!.onClick.Invoke();
        Assert.False(menu.leavePanel.ActiveSelf);
        Assert.True(menu.open);
        Assert.Equal(LevelManager.LevelState.paused, level.levelState);

        menu.cosmeticsButton.onClick.Invoke();
        menu.leaveButton!.onClick.Invoke();
        w.Step(4f);
        Assert.True(w.World.IsSceneLoaded("Cosmetics"));
        Assert.NotNull(w.World.FindObjectOfType<Gorvale.Cosmetics.CosmeticUI>()?.boundCosmeticManager);
        // This flag is what tells the wardrobe's Back to return to the level; it must be cleared
        // again once the player is back, as the last line checks.
        Assert.True(game.outfitsReturnToLevel);
        w.World.FindObjectOfType<Gorvale.Cosmetics.CosmeticUI>()!.Back();
        w.Step(4f);
        // The way back may still be in the Act1 scene after four seconds, so either scene counts
        // as having returned.
        Assert.True(w.World.IsSceneLoaded("Level 1") || w.World.IsSceneLoaded("Act1"));
        Assert.False(game.outfitsReturnToLevel);
    }

    [Fact]
    public void A_level_introducing_a_kind_the_game_has_no_record_of_starts_without_the_book()
    {
        // The slipper's record is removed before the level loads, so there is no kind to show. The
        // level has to start by itself; waiting for a book that never opens would leave it paused
        // for good.
        using var w = LevelWorld("Level 2", out var level, g => g.poops.RemoveAll(p => p.type == PooType.slipper));
        var book = w.World.FindObjectOfType<BookOfPoo>(includeInactive: true)!;
        w.Step(4f);
        Assert.False(book.IsOpen);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
    }

    [Fact]
    public void The_sound_button_shows_the_stored_mute_from_the_start_and_follows_a_toggle()
    {
        // The stored mute is set before the level loads, so the image checked below, before the
        // menu is opened, comes from the setting and not from a click.
        using var w = LevelWorld("Level 1", out _, g => g.World.Settings.SetInt("SoundMuted", 1));
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        var image = menu.musicButton!.GetComponent<Gorvale.Engine.UI.Image>()!;
        Assert.Equal(menu.musicButtonImageOff, image.sprite);
        menu.pauseButton!.onClick.Invoke();
        menu.musicButton.onClick.Invoke();
        // The default of -1 tells a stored 0 from a missing key: the toggle must have written the
        // value.
        Assert.Equal(0, w.World.Settings.GetInt("SoundMuted", -1));
        Assert.Equal(menu.musicButtonImageOn, image.sprite);
    }

    [Fact]
    public void The_closing_level_pauses_through_its_own_manager_and_has_no_book_button()
    {
        // Set up by hand because LevelWorld looks for a LevelManager, while the End scene is
        // paused through the menu's endLevelManager.
        using var w = new FlowWorld();
        w.Step(0.5f);
        w.Loader.LoadScene("End");
        w.Step(2f);
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        Assert.NotNull(menu.endLevelManager);
        // An ended level would refuse to pause, so this has to hold before the button is pressed.
        Assert.NotEqual(LevelManager.LevelState.ended, menu.endLevelManager!.levelState);
        menu.pauseButton!.onClick.Invoke();
        w.Step(0.1f);
        Assert.Equal(LevelManager.LevelState.paused, menu.endLevelManager.levelState);
        Assert.False(menu.bookOfPooButton!.GameObject.ActiveSelf);
        Assert.Equal("", menu.starMarks!.text); // the race has no marks to reach
        menu.CloseMenu();
        Assert.NotEqual(LevelManager.LevelState.paused, menu.endLevelManager.levelState);
    }
}
