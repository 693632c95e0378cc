/*
 * Walks the focus through the shipped screens with scripted keys and compares the names it lands
 * on with the expected order. Open builds a FlowWorld over its own save and cloud folders, gives
 * the world's FocusNavigator a Keys source and lets the title settle. Walk then feeds that source
 * one move at a time and notes the focused control after each. A walk starts wherever the last one
 * stopped, so the order of the assertions within a test matters. The gamepad test sets the device
 * state itself.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Kinds;
using Gorvale.Map;
using Gorvale.Menus;
using Gorvale.Saves;
using Gorvale.Tests.Flow;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Menus;

/// <summary>Where the focus opens and how the keys walk it, screen by screen, over the shipped scenes.</summary>
public sealed class FocusOrderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no two share this folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-focus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is still in use must not fail a test that passed.
        // DirectoryNotFoundException is an IOException too, so a folder that was never made is
        // passed over as well.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class Keys : INavigationSource
    {
        /// <summary>
        /// The one move waiting to be read; Walk sets it before each step.
        /// </summary>
        public NavigationInput Next;

        public void Read(ref NavigationInput input)
        {
            // The move is handed over once and then cleared, so one key is one press. Without the
            // reset the next read would repeat it.
            input = Next;
            Next = default;
        }
    }

    private (FlowWorld W, Keys Keys) Open(string? scene = "MenuScene", bool answered = true)
    {
        // A player who has answered the diary question and the sign-in notice: the menu itself shows.
        var settings = new Gorvale.Engine.Platform.SettingsStore();
        // With answered false neither setting is written, and the menu starts with its question,
        // as the first-start test needs.
        if (answered)
        {
            settings.SetInt("AnalyticsConsent", 0);
            settings.SetInt(Gorvale.Services.ProfileSettings.SignInAnswer, 1);
        }
        var w = new FlowWorld(scene, settings: settings, host: new HostServices
        {
            SaveFolder = new SaveFolder(Path.Combine(_dir, "data")),
            CloudDirectory = Path.Combine(_dir, "cloud"),
            PromptAutoAnswer = true,
        });
        // Two sizes to choose from, so the screen-size list is live.
        var screen = new Gorvale.Engine.Platform.ScreenInfo(1920, 1080);
        screen.Resolutions.Add(new Gorvale.Engine.Platform.ScreenResolution(1280, 720, 0));
        screen.Resolutions.Add(new Gorvale.Engine.Platform.ScreenResolution(1920, 1080, 0));
        w.World.SetService(screen);
        var keys = new Keys();
        FocusNavigator.Of(w.World).Source = keys;
        // Gives the title time to load and open before the first key. The caller owns the returned
        // world and disposes it.
        w.Step(4f);
        return (w, keys);
    }

    /// <summary>
    /// Settings rows reuse the names of their controls, so those three names get the parent in
    /// front: the Slider under Music reads "Music/Slider", while Play stays "Play". With nothing
    /// focused the result is null.
    /// </summary>
    private static string? Focused(FlowWorld w) => FocusNavigator.Of(w.World).Focused switch
    {
        Component c => (c.GameObject.Transform.Parent?.GameObject.Name is { } p && c.GameObject.Name is "Slider" or "Toggle" or "Dropdown" ? p + "/" : "") + c.GameObject.Name,
        _ => null,
    };

    /// <summary>The focused control after each key: D, U, L, R for the arrows, T for Tab, E for Enter.</summary>
    private static List<string?> Walk(FlowWorld w, Keys keys, string moves)
    {
        var seen = new List<string?>();
        foreach (var c in moves)
        {
            // Up is positive y here and down negative. A letter without its own case counts as
            // Enter, so a mistyped move would press the focused control.
            keys.Next = c switch
            {
                'D' => new NavigationInput { Move = new Vector2(0, -1) },
                'U' => new NavigationInput { Move = new Vector2(0, 1) },
                'L' => new NavigationInput { Move = new Vector2(-1, 0) },
                'R' => new NavigationInput { Move = new Vector2(1, 0) },
                'T' => new NavigationInput { Next = true },
                _ => new NavigationInput { Submit = true },
            };
            // The world must step before the name is read, or the list would hold the control from
            // before the key. A key with nowhere to go repeats the last name.
            w.Step(0.05f);
            seen.Add(Focused(w));
        }
        return seen;
    }

    [Fact]
    public void The_main_menu_opens_on_Play_and_the_arrows_walk_its_column()
    {
        var (w, keys) = Open();
        using var _ = w;
        Assert.Equal("Play", Focused(w));
        Assert.Equal(new[] { "Saves", "Settings", "Workshop", "Credits", "Quit" }, Walk(w, keys, "DDDDD"));
        // Starts from Quit, where the five downs ended, and ends on Play again, which is where the
        // Tab walk begins.
        Assert.Equal(new[] { "Credits", "Workshop", "Settings", "Saves", "Play" }, Walk(w, keys, "UUUUU"));
        // Tab reads the screen: the column, then the bottom row left to right.
        Assert.Equal(new[] { "Saves", "Settings", "Workshop", "Credits", "Quit", "Achievements", "Leaderboard", "SignOut", "Rate", "Share", "Website", "DeleteSaves" },
            Walk(w, keys, "TTTTTTTTTTTT"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void No_button_of_the_main_menu_covers_another_at_any_window_shape(int width, int height)
    {
        var (w, _) = Open();
        using var world = w;
        // The size changes on the screen service of a world that is already open, so the layout
        // has to follow a resize and not only a start at that size.
        var screen = w.World.GetService<Gorvale.Engine.Platform.ScreenInfo>()!;
        screen.Width = width;
        screen.Height = height;
        // Outfits shows once signed in: lay the column out whole, as a signed-in player sees it.
        foreach (var b in w.World.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.GameObject.Transform.Parent?.GameObject.Name == "Column"))
            b.GameObject.SetActive(true);
        // The rectangles are read only after this step, once the new size and the added buttons
        // have been laid out.
        w.Step(0.5f);
        // The column grows with each new entry; it once ran into the links along the bottom.
        var buttons = w.World.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.GameObject.Name, Rect: b.GameObject.GetComponent<UIRect>()!.ScreenRect)).ToList();
        // Shows that the column was really found; with an empty list the overlap check would pass
        // without comparing anything.
        Assert.Contains(buttons, b => b.Name == "Workshop");
        // The name order takes each pair once and leaves out a button paired with itself. The
        // comparisons are strict, so buttons may touch: a right edge at 200 beside a left edge at
        // 200 is no clash.
        var clashes = (from a in buttons from b in buttons
                       where string.CompareOrdinal(a.Name, b.Name) < 0
                             && a.Rect.X < b.Rect.Right && b.Rect.X < a.Rect.Right && a.Rect.Y < b.Rect.Bottom && b.Rect.Y < a.Rect.Bottom
                       select a.Name + " over " + b.Name).ToList();
        Assert.True(clashes.Count == 0, string.Join(", ", clashes));
    }

    [Fact]
    public void A_first_start_asks_its_question_on_the_safe_answer_and_then_gives_the_menu_its_focus()
    {
        var (w, keys) = Open(answered: false);
        using var _ = w;
        var menu = w.World.FindObjectOfType<MainMenuUI>()!;
        // The diary question opens on No; Enter answers it and the menu takes the keys.
        Assert.Equal("No", Focused(w));
        // Left and then right ends on No again, so the Enter that follows gives that answer.
        Assert.Equal(new[] { "Yes", "No" }, Walk(w, keys, "LR"));
        Walk(w, keys, "E");
        w.Step(1f);
        Assert.False(menu.optOutButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("Play", Focused(w));
        // Another button could also be named Play, so the object itself is compared too.
        Assert.Same(menu.playButton, FocusNavigator.Of(w.World).Focused);
    }

    [Fact]
    public void The_settings_open_on_the_first_row_walk_every_control_and_hand_the_focus_back()
    {
        var (w, keys) = Open();
        using var _ = w;
        var menu = w.World.FindObjectOfType<MainMenuUI>()!;
        // Two downs go from Play over Saves to Settings, and the Enter after them opens the panel.
        Walk(w, keys, "DD");
        Walk(w, keys, "E");
        w.Step(1f);
        Assert.Equal("Music/Slider", Focused(w));
        // Eight downs pass seven controls; the last one finds nothing below and stays on
        // OpenDataFolder.
        Assert.Equal(new[] { "Effects/Slider", "Mute/Toggle", "Sensitivity/Slider", "Invert/Toggle", "Resolution/Dropdown", "FullScreen/Toggle", "OpenDataFolder", "OpenDataFolder" },
            Walk(w, keys, "DDDDDDDD"));
        // The bottom row holds Back to the left of the data folder's button.
        Assert.Equal(new[] { "Back", "OpenDataFolder", "FullScreen/Toggle", "Resolution/Dropdown" }, Walk(w, keys, "LRUU"));
        // From Resolution/Dropdown, two downs reach OpenDataFolder, left reaches Back and Enter
        // closes the panel. The focus must then be on the button that opened it.
        Walk(w, keys, "DDLE");
        w.Step(1f);
        Assert.Equal("Settings", Focused(w));
    }

    [Fact]
    public void The_save_slots_open_on_the_first_slot()
    {
        var (w, keys) = Open();
        using var _ = w;
        w.World.FindObjectOfType<MainMenuUI>()!.savesButton!.onClick.Invoke();
        w.Step(1f);
        var first = FocusNavigator.Of(w.World).Focused as Component;
        // Focused would give only "Load" here, so the slot's name is taken from the parent by
        // hand.
        Assert.Equal("Slot1/Load", first!.GameObject.Transform.Parent!.GameObject.Name + "/" + first.GameObject.Name);
        // Back only has to turn up within three downs; its exact place among them is left open.
        Assert.Contains("Back", Walk(w, keys, "DDD"));
    }

    [Fact]
    public void The_map_opens_on_the_horse_s_marker_walks_the_road_and_Enter_opens_its_scroll()
    {
        var (w, keys) = Open();
        using var _ = w;
        var game = GameContext.Of(w.World).Game!;
        // Opens levels 1 to 3 for the road. The horse stands at index 0, which is Marker 1.
        for (int i = 0; i < 3; i++) game.levels[i].locked = false;
        game.lastLevelSelectedIndex = 0;
        game.GoToLevelSelection();
        w.Step(3f);
        Assert.Equal("Marker 1", Focused(w));
        // Along the road to the last open marker, where it stops; up to the menu button, down to Play.
        Assert.Equal(new[] { "Marker 2", "Marker 3", "Marker 3", "Marker 2" }, Walk(w, keys, "RRRL"));
        Assert.Equal("Back", Walk(w, keys, "U").Single());
        // Down may land on any marker, so only the start of the name is checked. Three lefts then
        // reach Marker 1 from any of the three: from Marker 3 they give 2, 1, 1.
        Assert.StartsWith("Marker", Walk(w, keys, "D").Single());
        Assert.Equal("Marker 1", Walk(w, keys, "LLL").Last());
        Walk(w, keys, "E");
        w.Step(3f);
        Assert.True(w.World.FindObjectOfType<LevelSelectManager>()!.levelConfirmOpen);
        Assert.Equal("Play", Focused(w));
    }

    [Fact]
    public void The_pause_menu_opens_on_Resume_and_its_icons_lie_below()
    {
        var (w, keys) = Open();
        using var _ = w;
        var game = GameContext.Of(w.World).Game!;
        game.SelectLevelByScene("Level 1");
        w.Loader.LoadScene("Level 1");
        w.Step(6f);
        // The book may be open on arrival; it is closed so that the next check sees plain play.
        if (GameContext.Of(w.World).BookOfPoo is BookOfPoo { IsOpen: true } book) book.CloseBookOfPoo();
        w.Step(1f);
        Assert.Null(Focused(w)); // in play the keys aim: nothing of the level's own buttons takes them
        w.World.FindObjectOfType<PauseMenu>()!.OpenMenu();
        w.Step(1f);
        Assert.Equal("Resume", Focused(w));
        // Ends on Resume again, so the move down to the icons starts from there.
        Assert.Equal(new[] { "Retry", "Resume" }, Walk(w, keys, "RL"));
        // Straight down to the icon most in line with it, then along the row to its end.
        Assert.Equal("Sound", Walk(w, keys, "D").Single());
        // Four icons lie to the right of Sound, and the fifth press stays on the last one.
        Assert.Equal(new[] { "Book", "Map", "Home", "Outfits", "Outfits" }, Walk(w, keys, "RRRRR"));
        // Up from Home lands on Retry, although the way down began at Resume.
        Assert.Equal(new[] { "Home", "Retry" }, Walk(w, keys, "LU"));
    }

    [Fact]
    public void Pulling_the_gamepad_out_in_play_pauses_the_level_and_plugging_it_in_does_not()
    {
        var (w, _) = Open();
        using var __ = w;
        GameContext.Of(w.World).Game!.SelectLevelByScene("Level 1");
        w.Loader.LoadScene("Level 1");
        w.Step(6f);
        if (GameContext.Of(w.World).BookOfPoo is BookOfPoo { IsOpen: true } book) book.CloseBookOfPoo();
        var level = w.World.FindObjectOfType<LevelManager>()!;
        // The level takes its own time to start, so this waits frame by frame, up to 600. The
        // assertion after it turns a level that never starts into a failure.
        for (int i = 0; i < 600 && level.levelState != LevelManager.LevelState.started; i++) w.Step(FlowWorld.FrameSeconds);
        Assert.Equal(LevelManager.LevelState.started, level.levelState);
        var input = GameContext.Of(w.World).Input;
        var menu = w.World.FindObjectOfType<PauseMenu>()!;
        // A GamePadState made from its parts reports itself as connected even with nothing
        // pressed, while the default value reports no connection. Setting one and then the other
        // plays the plugging in and the pulling out.
        var pad = new Microsoft.Xna.Framework.Input.GamePadState(default, default, default, default);
        input.Devices.Gamepad.SetState(pad);
        // Each state needs its own Update, or the input would never see the connected pad that is
        // then lost.
        input.Update();
        w.Step(0.1f);
        Assert.False(menu.open);
        input.Devices.Gamepad.SetState(default);
        input.Update();
        w.Step(0.5f);
        Assert.True(menu.open);
        Assert.Equal("Resume", Focused(w));
    }
}
