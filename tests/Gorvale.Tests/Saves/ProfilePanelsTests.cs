/*
 * Tests the save slots, the profile panel and the start-up notices against real files in a
 * temporary folder. The constructor builds a harness with three slots, a local game service and a
 * ProfileManager, and Dispose removes the folder again. Slot tests write files with Save, open the
 * saves panel with Slot and invoke its buttons, then compare the game state, the files and the
 * titles. Notice tests load the GlobalUI scene, run a frame and announce it, which binds the
 * notices and starts the sign-in. Sign-in and the panels' timing advance only as frames are run,
 * so those tests step frames before they look.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.UI;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Saves;

public sealed class ProfilePanelsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests that run side by side, or leftovers of an earlier
    /// run, out of each other's saves. Local saves go in "data" and the service's files in "cloud".
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-panels-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h;
    private readonly ProfileManager _profiles;
    /// <summary>
    /// The values of onNoSaves in the order they were raised: true when no save is left, false when
    /// one remains.
    /// </summary>
    private readonly List<bool> _noSaves = new();

    // What the save folder reads files with; a test swaps it for a disk that refuses.
    private Func<string, string> _readText = Gorvale.Engine.Platform.RegularFile.ReadAllText;

    public ProfilePanelsTests()
    {
        Log.ToConsole = false;
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        // The lambda looks up _readText at each read. Passing the field's value instead would fix
        // the default reader here, and a test that swaps the field later would change nothing.
        _h = new GameHarness(configure: g => { g.saves.AddRange(new[] { "Slot1", "Slot2", "Slot3" }); g.activeSave = "Slot1"; }, saves: new SaveFolder(Path.Combine(_dir, "data")) { ReadText = p => _readText(p) });
        // "Tester" is the player name that the signed-in texts are checked against.
        _h.Services.Serve<IGameServicesClient>(new LocalGameServices(Path.Combine(_dir, "cloud"), catalogue, () => "Tester"));
        var managers = _h.World.Find("Managers")!;
        managers.AddComponent<PlayService>();
        _profiles = managers.AddComponent<ProfileManager>();
        // Subscribed before a test loads any interface, so that the event raised at start-up is
        // recorded too.
        _profiles.onNoSaves += _noSaves.Add;
    }

    public void Dispose()
    {
        _h.Dispose();
        // A file still held open, or a folder that was never created, must not fail a test that
        // has passed; both raise an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _h.World.Frame(GameHarness.FrameSeconds); }

    /// <summary>
    /// Opens a saves panel, runs one frame and picks the manager of the named slot. Each call adds
    /// another panel, and Single throws on two managers for one slot, so a test calls this once and
    /// finds further slots with FindObjectsOfType.
    /// </summary>
    private SaveSlotManager Slot(string name)
    {
        _h.World.Instantiate(new Template("ui/SavesPanel"));
        Frames(1);
        return _h.World.FindObjectsOfType<SaveSlotManager>().Single(s => s.saveSlot == name);
    }

    /// <summary>
    /// Writes a save with one won level, then sets the file's time, which the slot's title shows.
    /// The time must be set after the write, since writing stamps the file with the current time.
    /// </summary>
    private void Save(string slot, int level1Score, DateTime written)
    {
        var record = new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = level1Score, stars = 1 } } };
        Assert.True(_h.Services.SaveFolder.LocalSave(slot, record));
        File.SetLastWriteTime(Path.Combine(_dir, "data", slot + ".json"), written);
    }

    private static bool Shown(Button? b) => b!.GameObject.ActiveSelf;

    [Fact]
    public void Starting_a_slot_without_a_file_writes_a_fresh_save_at_once_and_opens_the_map()
    {
        var slot = Slot("Slot2");
        Assert.Equal(SaveSlotManager.NewGameTitle, slot.slotTitle!.text);
        Assert.False(Shown(slot.deleteSaveButton));
        // Leftover progress in memory: the fresh save must hold 0 and not 50, and the selected
        // level must go back from 2 to -1.
        _h.Game.levels[0].highScore = 50;
        _h.Game.lastLevelSelectedIndex = 2;

        slot.loadButton!.onClick.Invoke();

        Assert.Equal("Slot2", _h.Game.activeSave);
        Assert.Equal(-1, _h.Game.lastLevelSelectedIndex);
        var written = new SaveData();
        // Reading the file back shows that the save was written by the click itself; no frame has
        // run since.
        Assert.True(_h.Services.SaveFolder.LocalLoad("Slot2", written));
        Assert.Equal(0, written.levels.Single(l => l.levelSceneName == "Level 1").highscore);
        Assert.Equal(TitleNow("Slot2"), slot.slotTitle.text);
        Assert.True(Shown(slot.deleteSaveButton));
        Assert.True(_h.Recorder.Has("load LevelSelectionScene"));
    }

    [Theory]
    // the system's locale, and how the slot's time reads in it
    [InlineData("en_US.UTF-8", "Mar 1, 2024, 4:05 PM")]
    [InlineData("en_GB.UTF-8", "1 Mar 2024, 16:05")]
    [InlineData("de_DE.UTF-8", "1 Mar 2024, 16:05")]
    [InlineData("ja_JP.UTF-8", "2024 Mar 1, 16:05")]
    [InlineData("C", "1 Mar 2024, 16:05")]
    public void A_slot_shows_its_time_the_player_s_way_whether_it_is_in_use_and_its_progress(string locale, string when)
    {
        // TitleOf takes the time as text, so the sample is written in the running machine's
        // culture while the expected text depends on the locale passed in.
        string written = new DateTime(2024, 3, 1, 16, 5, 0).ToString("G", System.Globalization.CultureInfo.CurrentCulture);
        // Levels 1 and 2 are won, with 3 + 1 = 4 stars. Level 3 is unlocked but has no score or
        // stars, so it does not count as won.
        var progress = new SaveData { levels =
        {
            new SaveData.Level { levelSceneName = "Level 1", highscore = 300, stars = 3 },
            new SaveData.Level { levelSceneName = "Level 2", highscore = 120, stars = 1 },
            new SaveData.Level { levelSceneName = "Level 3", highscore = 0, stars = 0, locked = false },
        } };
        Assert.Equal(when + " \u00b7 in use\n2 levels won, 4 stars", SaveSlotManager.TitleOf(written, progress, active: true, locale));
        // Without progress, and for a slot not in use, the title is the time alone.
        Assert.Equal(when, SaveSlotManager.TitleOf(written, null, active: false, locale));
    }

    [Fact]
    public void The_saves_panel_marks_the_slot_in_use_and_counts_its_progress()
    {
        Save("Slot1", 30, new DateTime(2024, 3, 1, 12, 0, 0));
        _h.Game.activeSave = "Slot1";
        var slot = Slot("Slot1");
        Assert.Contains("in use", slot.slotTitle!.text);
        // One level and one star also check the singular forms.
        Assert.EndsWith("1 level won, 1 star", slot.slotTitle.text);
        // Opening the panel for Slot1 has already created the other slots, so this one is only
        // looked up.
        var other = _h.World.FindObjectsOfType<SaveSlotManager>().Single(s => s.saveSlot == "Slot2");
        Assert.Equal(SaveSlotManager.NewGameTitle, other.slotTitle!.text);
    }

    [Fact]
    public void Continuing_a_written_slot_loads_it_into_a_fresh_state()
    {
        Save("Slot1", 30, new DateTime(2024, 3, 1, 12, 0, 0));
        var slot = Slot("Slot1");
        Assert.Equal(TitleNow("Slot1"), slot.slotTitle!.text);
        // The saved file mentions Level 1 only. Unless loading starts from a fresh state, this 99
        // would survive instead of becoming 0.
        _h.Game.levels[2].highScore = 99;

        slot.loadButton!.onClick.Invoke();

        Assert.Equal((30, 0), (_h.Game.levels[0].highScore, _h.Game.levels[2].highScore));
    }

    /// <summary>
    /// Deletion takes two presses: delete swaps the load and delete buttons for confirm and cancel,
    /// and only confirm removes the file. The tuples below list load, delete, confirm and cancel in
    /// that order.
    /// </summary>
    [Fact]
    public void Deleting_the_active_slot_hands_over_to_the_most_recent_remaining_one_and_finally_to_Slot1()
    {
        Save("Slot1", 30, new DateTime(2024, 3, 2));
        Save("Slot2", 20, new DateTime(2024, 3, 1));
        var slot1 = Slot("Slot1");

        slot1.deleteSaveButton!.onClick.Invoke();
        Assert.Equal((false, false, true, true), (Shown(slot1.loadButton), Shown(slot1.deleteSaveButton), Shown(slot1.confirmDeleteButton), Shown(slot1.cancelDeleteButton)));
        slot1.cancelDeleteButton!.onClick.Invoke();
        Assert.Equal((true, true, false, false), (Shown(slot1.loadButton), Shown(slot1.deleteSaveButton), Shown(slot1.confirmDeleteButton), Shown(slot1.cancelDeleteButton)));
        Assert.True(File.Exists(Path.Combine(_dir, "data", "Slot1.json")));

        // Unsaved progress of the slot about to go; after the hand-over the state must be Slot2's
        // 20 and 0, with no trace of the 99.
        _h.Game.levels[2].highScore = 99;
        slot1.deleteSaveButton.onClick.Invoke();
        slot1.confirmDeleteButton!.onClick.Invoke();

        // The emptied slot can still start a new game, but has nothing left to delete.
        Assert.Equal((true, false, false, false), (Shown(slot1.loadButton), Shown(slot1.deleteSaveButton), Shown(slot1.confirmDeleteButton), Shown(slot1.cancelDeleteButton)));
        Assert.False(File.Exists(Path.Combine(_dir, "data", "Slot1.json")));
        Assert.Equal(SaveSlotManager.NewGameTitle, slot1.slotTitle!.text);
        Assert.Equal("Slot2", _h.Game.activeSave);
        Assert.Equal((20, 0), (_h.Game.levels[0].highScore, _h.Game.levels[2].highScore));

        var slot2 = _h.World.FindObjectsOfType<SaveSlotManager>().Single(s => s.saveSlot == "Slot2");
        slot2.deleteSaveButton!.onClick.Invoke();
        slot2.confirmDeleteButton!.onClick.Invoke();
        // With no files left the game falls back to Slot1, although its own save was deleted
        // earlier.
        Assert.Equal("Slot1", _h.Game.activeSave);
        Assert.Equal(0, _h.Game.levels[0].highScore);
        // The first deletion left Slot2's save, hence false; the second left none, hence true.
        Assert.Equal(new[] { false, true }, _noSaves);
    }

    [Fact]
    public void Profile_panel_follows_sign_in_and_out_and_rolls_in_and_out()
    {
        _h.World.Instantiate(new Template("ui/ProfileScreen"));
        Frames(1);
        var screen = _h.World.FindObjectOfType<ProfileScreen>()!;
        // A score on one level makes up the 33% and the slider's third checked below.
        _h.Game.levels[0].highScore = 10;

        screen.profileOpenButton!.onClick.Invoke();
        Assert.True(screen.profilePanel!.ActiveSelf);
        Assert.True(_h.Recorder.Has("sfx ScrollsAppear"));
        Assert.Equal((ProfileScreen.GuestName, "33%", "Squire Poop Flinger"), (screen.userName!.text, screen.completionPercentage!.text, screen.userRank!.text));
        Assert.Equal(1f / 3f, screen.gameCompletionPercentage!.value, 3);
        Assert.Equal((true, false, false), (screen.signIn!.ActiveSelf, screen.signOut!.ActiveSelf, screen.serviceButtonsPanel!.ActiveSelf));

        screen.signIn.GetComponent<Button>()!.onClick.Invoke();
        // Signing in finishes some frames after the click, so this polls for up to 200 frames; the
        // two extra frames let the panel take up the result.
        for (int i = 0; i < 200 && !_h.Services.PlayServices.IsAuthenticated(); i++) Frames(1);
        Frames(2);
        Assert.Equal(("Tester", false, true, true), (screen.userName.text, screen.signIn.ActiveSelf, screen.signOut.ActiveSelf, screen.serviceButtonsPanel.ActiveSelf));

        screen.signOut.GetComponent<Button>()!.onClick.Invoke();
        // Signing out shows at once, without a frame in between.
        Assert.Equal((ProfileScreen.GuestName, true, false), (screen.userName.text, screen.signIn.ActiveSelf, screen.signOut.ActiveSelf));

        Frames(40);
        screen.closeButton!.GetComponent<Button>()!.onClick.Invoke();
        // Closing takes time: the panel is switched off only after it has rolled in.
        Frames(40);
        Assert.False(screen.profilePanel.ActiveSelf);
    }

    [Fact]
    public void Global_interface_binds_the_notices_through_its_controller_at_start_up()
    {
        _h.World.LoadSceneNow("GlobalUI");
        Frames(1);
        Gorvale.Flow.UILoader.Announce(_h.World, "GlobalUI");
        var notices = _h.World.FindObjectOfType<ProfileUI>(includeInactive: true)!;
        Assert.Same(_profiles, notices.boundProfileManager);
        Assert.True(notices.signInPanel!.ActiveSelf);
        // The okay button appears once the sign-in has its result, so it serves as the signal that
        // the status text is final.
        for (int i = 0; i < 200 && !notices.okayButton!.GameObject.ActiveSelf; i++) Frames(1);
        Assert.Equal("Successfully signed in as Tester", notices.statusText!.text);
        // The folder holds no save at this point, so start-up reports that once.
        Assert.Equal(new[] { true }, _noSaves);

        // The notices take no pointer beyond their own buttons, and the sign-in scroll goes by itself.
        _h.World.Find("GlobalCanvas/FadePanel")?.SetActive(false); // uncovered, as after the first fade
        var ui = CanvasRegistry.Of(_h.World);
        var scroll = notices.scrollPanel!.GetComponent<UIRect>()!.ScreenRect;
        Assert.Null(ui.Raycast(new Microsoft.Xna.Framework.Vector2(20, 20)));
        // Ten units inside the scroll's left edge at half its height, away from the buttons: a
        // null hit means that the scroll itself lets the pointer through.
        Assert.Null(ui.Raycast(new Microsoft.Xna.Framework.Vector2(scroll.X + 10, scroll.Y + scroll.Height / 2)));
        // One second longer than the result stays up, at 60 frames a second.
        Frames((int)((ProfileUI.ResultSeconds + 1f) * 60));
        Assert.False(notices.signInPanel.ActiveSelf);
        notices.savingPanel!.SetActive(true);
        var note = notices.savingPanel.GetComponent<UIRect>()!.ScreenRect;
        var hit = ui.Raycast(new Microsoft.Xna.Framework.Vector2(note.X + note.Width / 2, note.Y + note.Height / 2));
        // Something else may lie under the note and be hit, so only a hit on the saving panel
        // itself counts as a failure.
        Assert.True(hit == null || !hit.GameObject.Transform.Path.Contains("SavingPanel"));
    }

    /// <summary>
    /// Says no before Ask returns and counts the questions, so a test can tell a remembered answer
    /// from a repeated question.
    /// </summary>
    private sealed class DecliningPrompt : ISignInPrompt
    {
        public int Asked;
        public void Ask(string playerName, Action<bool> answer) { Asked++; answer(false); }
    }

    [Fact]
    public void Declining_the_question_is_remembered_quietly_and_only_the_profile_panel_asks_again()
    {
        // Put in place before the interface is announced, because that is what sets off the first
        // sign-in and its question.
        var prompt = new DecliningPrompt();
        ((LocalGameServices)_h.Services.GameServicesClient!).Prompt = prompt;
        var signIns = new List<(Status, string)>();
        _profiles.onCloudSignIn += (st, m) => signIns.Add((st, m));
        _h.World.LoadSceneNow("GlobalUI");
        Frames(1);
        Gorvale.Flow.UILoader.Announce(_h.World, "GlobalUI");
        var notices = _h.World.FindObjectOfType<ProfileUI>(includeInactive: true)!;
        Frames(60);
        Assert.Equal(1, prompt.Asked);
        Assert.False(notices.signInPanel!.ActiveSelf);
        Assert.DoesNotContain("Failed", notices.statusText!.text);
        Assert.Equal(ProfileSettings.Declined, _h.World.Settings.GetInt(ProfileSettings.SignInAnswer));

        // The next start: no question, no notice at all.
        signIns.Clear();
        // Binding again plays the part of the next start: the stored answer is Declined, so no
        // sign-in event is raised and the count stays at 1.
        _profiles.BindToUI("GlobalUI");
        Frames(60);
        Assert.Equal(1, prompt.Asked);
        Assert.Empty(signIns);
        Assert.False(notices.signInPanel.ActiveSelf);

        // The profile panel's sign-in asks again.
        _profiles.SignIntoPlayServiceAndLoadCloudSaveData(1);
        Frames(10);
        Assert.Equal(2, prompt.Asked);
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_told_at_start_up_kept_and_each_failed_write_shows()
    {
        string file = Path.Combine(_dir, "data", "Slot1.json");
        Save("Slot1", 700, DateTime.Now);
        // The test reads the file directly, so its own checks still work once the save folder's
        // reader has been made to throw.
        string before = File.ReadAllText(file);
        _readText = p => throw new UnauthorizedAccessException("Access to the path '" + p + "' is denied.");
        _h.World.LoadSceneNow("GlobalUI");
        Frames(1);
        Gorvale.Flow.UILoader.Announce(_h.World, "GlobalUI");
        var notices = _h.World.FindObjectOfType<ProfileUI>(includeInactive: true)!;
        for (int i = 0; i < 200 && !notices.okayButton!.GameObject.ActiveSelf; i++) Frames(1);
        Assert.Equal(ProfileUI.UnreadableSaveText, notices.statusText!.text);

        _profiles.SaveToCloud();
        Frames(30);
        // The save could not be read, so it must not be overwritten by the near-empty state in
        // memory: its text stays the same and the failure is shown instead.
        Assert.Equal(before, File.ReadAllText(file));
        Assert.True(notices.savingPanel!.ActiveSelf);
        Assert.Equal("Failed to save...", notices.savingText!.text);
        // The failure note goes by itself; one second is added to its display time before the
        // check.
        Frames((int)((ProfileUI.FailedSaveSeconds + 1f) / GameHarness.FrameSeconds));
        Assert.False(notices.savingPanel.ActiveSelf);
    }

    // What a slot's title says now: its time the player's way, whether it is in use, and its progress.
    private string TitleNow(string slot)
    {
        // LocalLoad fills this record and tells whether it succeeded. On failure null is passed
        // on, so that an empty record is not shown as progress.
        var record = new SaveData();
        bool read = _h.Services.SaveFolder.LocalLoad(slot, record);
        return SaveSlotManager.TitleOf(_h.Services.SaveFolder.GetLastWriteTime(slot), read ? record : null, _h.Game.activeSave == slot);
    }
}
