/*
 * Runs the main menu over save and cloud folders of its own and presses its buttons from code.
 * SaveProgress writes a slot file before the world exists, and Menu then builds a world over the
 * same data folder, so the menu starts as it would for a returning player. Panels, scene changes
 * and cloud saves need time, so the tests step the world between a press and its result.
 */
using Gorvale.Context;
using Gorvale.Kinds;
using Gorvale.Core;
using Gorvale.Engine.UI;
using Gorvale.Menus;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Menus;

/// <summary>The main menu over its own save and cloud folders, signed in without a question.</summary>
public sealed class MainMenuTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the calls to the host's Quit, which here ends nothing.
    /// </summary>
    private int _quits;

    /// <summary>
    /// Each call gives a new world over the same folders, so calling it twice in one test plays a
    /// restart.
    /// </summary>
    private FlowWorld Menu() => new(host: new HostServices
    {
        SaveFolder = new SaveFolder(Path.Combine(_dir, "data")),
        CloudDirectory = Path.Combine(_dir, "cloud"),
        PromptAutoAnswer = true,
        Quit = () => _quits++,
    });

    private static string Label(Button b) => b.GameObject.GetComponentInChildren<Text>()!.text;

    private void SaveProgress(string slot)
    {
        var record = new SaveData();
        // The delete test looks up this same kind afterwards to see that the game has locked it.
        record.poops.Add(new SaveData.Poop { pooType = PooType.slipper, unlocked = true });
        Assert.True(new SaveFolder(Path.Combine(_dir, "data")).LocalSave(slot, record));
    }

    [Fact]
    public void A_first_start_offers_a_new_game_and_a_start_with_a_save_offers_to_continue()
    {
        // This block disposes the first world before the slot is written, so the second one starts
        // with the save already there.
        using (var first = Menu())
        {
            first.Step(2f);
            var menu = first.World.FindObjectOfType<MainMenuUI>()!;
            Assert.Equal("New Game", Label(menu.playButton!));
            Assert.NotNull(menu.boundMainMenuManager);
        }
        SaveProgress("Slot2");
        using var second = Menu();
        second.Step(2f);
        var again = second.World.FindObjectOfType<MainMenuUI>()!;
        // A save in Slot2 alone is enough, with the first slot still empty.
        Assert.Equal("Continue", Label(again.playButton!));
        // Signed in through the auto-answered question: the leaderboard and achievements show.
        Assert.True(again.leaderboardAndAchievementsPanel!.ActiveSelf);
        Assert.False(again.signInText!.ActiveSelf);
    }

    [Fact]
    public void The_profile_button_is_dimmed_and_inert_under_every_panel_of_the_menu()
    {
        using var w = Menu();
        w.Step(2f);
        var menu = w.World.FindObjectOfType<MainMenuUI>()!;
        var profile = menu.profilePanel!.GetComponent<ProfileScreen>()!;
        var button = profile.profileOpenButton!;
        // A first start asks about analytics: a question like any other panel.
        Assert.Equal(menu.PIPLOptInPanel!.ActiveSelf, !button.IsInteractable());
        menu.OptOutButton();
        w.Step(0.8f);
        Assert.True(button.IsInteractable());
        // Each pair opens one panel and closes it again. The button must be live after each close,
        // so every pair starts from the bare menu and a failure belongs to the panel just tried.
        foreach (var (open, close) in new (Action, Action)[]
        {
            (menu.OpenSaves, menu.HideSaves),
            (menu.OpenSettings, menu.HideSettings),
            (() => menu.deleteSavesButton!.onClick.Invoke(), () => menu.cancelDeleteButton!.onClick.Invoke()),
            (menu.OpenPIPLPanel, menu.ClosePIPLPanel),
        })
        {
            open();
            w.Step(0.6f);
            Assert.False(button.IsInteractable());
            close();
            w.Step(0.8f);
            Assert.True(button.IsInteractable());
        }
    }

    [Fact]
    public void Delete_all_removes_every_slot_here_and_in_the_cloud_folder_once_confirmed()
    {
        foreach (var slot in new[] { "Slot1", "Slot2", "Slot3" }) SaveProgress(slot);
        using var w = Menu();
        w.Step(2f);
        // Every slot's copy is in the cloud folder too.
        foreach (var slot in new[] { "Slot1", "Slot2", "Slot3" })
        {
            // The save runs while the world steps, so its status is read only after the step.
            var op = GameContext.Of(w.World).PlayServices.SaveToCloud(slot, new SaveData());
            w.Step(0.5f);
            Assert.Equal(Status.success, op.status);
        }
        Assert.Equal(3, Directory.GetFiles(_dir + "/cloud", "Slot*.json", SearchOption.AllDirectories).Length);
        var menu = w.World.FindObjectOfType<MainMenuUI>()!;
        Assert.Equal("Continue", Label(menu.playButton!));

        // The first round cancels and must leave the files alone, with Slot3.json as the sample.
        // Only the second round confirms.
        menu.deleteSavesButton!.onClick.Invoke();
        w.Step(0.6f);
        Assert.True(menu.confirmDeletePanel!.ActiveSelf);
        menu.cancelDeleteButton!.onClick.Invoke();
        w.Step(0.6f);
        Assert.False(menu.confirmDeletePanel.ActiveSelf);
        Assert.True(File.Exists(Path.Combine(_dir, "data", "Slot3.json")));

        menu.deleteSavesButton.onClick.Invoke();
        w.Step(0.6f);
        menu.confirmDeleteButton!.onClick.Invoke();
        w.Step(1f);
        Assert.False(menu.confirmDeletePanel.ActiveSelf);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "data"), "Slot*.json"));
        Assert.Empty(Directory.GetFiles(_dir + "/cloud", "Slot*.json", SearchOption.AllDirectories));
        Assert.Equal("New Game", Label(menu.playButton!));
        // Empty folders are not enough: the game in memory must have gone back to its locked state
        // too.
        Assert.False(GameContext.Of(w.World).Game!.poops.Single(p => p.type == PooType.slipper).unlocked);
    }

    [Fact]
    public void Quitting_waits_for_the_save_in_flight()
    {
        using var w = Menu();
        w.Step(2f);
        var profiles = GameContext.Of(w.World).ProfileManager!;
        // The save is started and the exit asked for with no step in between, so the save is still
        // running. The count must stay at 0 here and be exactly 1 once time has passed, with the
        // file written.
        profiles.SaveToCloud();
        GameContext.Of(w.World).Game!.ExitGame();
        Assert.Equal(0, _quits);
        w.Step(2f);
        Assert.Equal(1, _quits);
        Assert.True(File.Exists(Path.Combine(_dir, "data", profiles.ActiveSlot + ".json")));
    }

    [Fact]
    public void The_credits_roll_ends_or_is_skipped_back_to_the_menu_and_takes_its_interface_along()
    {
        using var w = Menu();
        w.Step(1f);
        w.World.FindObjectOfType<MainMenuUI>()!.creditsButton!.onClick.Invoke();
        w.Step(3f);
        Assert.Equal("Credits", w.World.ActiveScene?.Name);
        var roll = w.World.FindObjectOfType<CreditsUI>()!;
        Assert.True(roll.Travelled > 0f);
        // Two presses in a row must lead back only once; a second load would show as two
        // MainMenuUI scenes in the last assertion.
        roll.skipButton!.onClick.Invoke();
        roll.skipButton.onClick.Invoke();
        w.Step(3f);
        Assert.Equal("MenuScene", w.World.ActiveScene?.Name);
        // The interface of the credits is a scene of its own, so the change of the active scene
        // does not prove that it is gone.
        Assert.False(w.World.IsSceneLoaded("CreditsUI"));
        Assert.Equal(1, w.CountScenes("MainMenuUI"));
    }
}
