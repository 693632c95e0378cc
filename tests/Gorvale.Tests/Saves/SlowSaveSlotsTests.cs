/*
 * Runs the save panel against a disk queue that the tests can stop at will. HoldDisk queues a job
 * that blocks the worker, so what is queued after it stays pending while Frames steps the world
 * and the test looks at titles, buttons and files. Setting the gate frees the worker, and Settle
 * or Drain then lets the answers arrive. The worker being idle is not enough for that: its results
 * wait in the folder's Completions until a frame delivers them, so each wait is followed by a
 * frame.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Saves;

/// <summary>The save-slot buttons while the disk worker is held up: frames go on, the button says it is busy, the answer comes once the disk is free.</summary>
public sealed class SlowSaveSlotsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-slowslots-" + Guid.NewGuid().ToString("N"));
    private readonly DiskQueue _disk = new();
    private readonly GameHarness _h;
    private readonly ProfileManager _profiles;

    public SlowSaveSlotsTests()
    {
        Log.ToConsole = false;
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        // The folder writes through _disk, the same queue HoldDisk blocks; with a queue of its own
        // the tests could not hold it up.
        _h = new GameHarness(configure: g => { g.saves.AddRange(new[] { "Slot1", "Slot2", "Slot3" }); g.activeSave = "Slot1"; }, saves: new SaveFolder(Path.Combine(_dir, "data")) { Writer = _disk });
        _h.Services.Serve<IGameServicesClient>(new LocalGameServices(Path.Combine(_dir, "cloud"), catalogue, () => "Tester"));
        var managers = _h.World.Find("Managers")!;
        managers.AddComponent<PlayService>();
        _profiles = managers.AddComponent<ProfileManager>();
    }

    public void Dispose()
    {
        _disk.Dispose();
        _h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private SaveFolder Folder => _h.Services.SaveFolder;
    private string FileOf(string slot) => Path.Combine(_dir, "data", slot + ".json");

    private void Frames(int n) { for (int i = 0; i < n; i++) _h.World.Frame(GameHarness.FrameSeconds); }

    /// <summary>
    /// The caller must set the returned gate before waiting for the disk. Until then the queue
    /// cannot become idle, and Settle or Drain would fail after 20 seconds.
    /// </summary>
    private ManualResetEventSlim HoldDisk()
    {
        var gate = new ManualResetEventSlim(false);
        _disk.Enqueue(() => gate.Wait());
        return gate;
    }

    /// <summary>
    /// Waits for a condition, not for an empty queue. One click can take several rounds, since
    /// delivering one answer may queue the next job, and 20 rounds is the limit before the
    /// assertion fails. A condition that already holds runs no frame at all.
    /// </summary>
    private void Settle(Func<bool> done)
    {
        for (int i = 0; i < 20 && !done(); i++)
        {
            Assert.True(_disk.WaitForIdle(TimeSpan.FromSeconds(20)));
            Frames(1);
        }
        Assert.True(done());
    }

    /// <summary>Until the worker has nothing left and every answer is delivered (a delivery may queue more disk work).</summary>
    private void Drain()
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.True(_disk.WaitForIdle(TimeSpan.FromSeconds(20)));
            Frames(1);
            // Checked after the frame, because that frame may have queued new work. Both counts
            // must be zero: an idle worker may still have answers waiting.
            if (_disk.Pending == 0 && Folder.Completions.Count == 0) return;
        }
        Assert.Fail("the disk never settled");
    }

    private List<SaveSlotManager> OpenSlots()
    {
        _h.World.Instantiate(new Template("ui/SavesPanel"));
        // One frame lets the new panel start and ask for its slots' records; Drain then waits
        // until the titles are filled in.
        Frames(1);
        Drain();
        return _h.World.FindObjectsOfType<SaveSlotManager>();
    }

    private static SaveData Scored(int level1) => new() { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = level1, stars = 1 } } };

    [Fact]
    public void Continuing_a_slot_waits_for_the_disk_without_holding_frames_and_sees_the_save_queued_before_it()
    {
        Assert.True(Folder.LocalSave("Slot1", Scored(30)));
        var slots = OpenSlots();
        var slot1 = slots.Single(s => s.saveSlot == "Slot1");
        var slot2 = slots.Single(s => s.saveSlot == "Slot2");
        string firstTitle = slot1.slotTitle!.text;
        Assert.NotEqual(SaveSlotManager.NewGameTitle, firstTitle);

        var gate = HoldDisk();
        // A win's save still on its way when the slot is chosen.
        var win = Folder.LocalSaveLater("Slot1", Scored(70));
        slot1.loadButton!.onClick.Invoke();
        // The first click on Slot1 is still pending, so this click and the next must have no
        // effect. Otherwise Slot2 would show a loading title now and have a file at the end.
        slot2.loadButton!.onClick.Invoke();
        slot1.loadButton.onClick.Invoke();
        // These frames must finish although the worker is blocked; a wait on the disk inside a
        // frame would hang here.
        Frames(10);

        Assert.False(win.IsDone);
        Assert.Equal(SaveSlotManager.LoadingTitle, slot1.slotTitle.text);
        Assert.False(slot1.loadButton.interactable);
        Assert.Equal(SaveSlotManager.NewGameTitle, slot2.slotTitle!.text);
        Assert.False(_h.Recorder.Has("load LevelSelectionScene"));
        Assert.Equal("Slot1", _h.Game.activeSave);

        gate.Set();
        Settle(() => _h.Recorder.Has("load LevelSelectionScene") && !slot1.IsBusy && Folder.Completions.Count == 0);
        Drain();

        // 70 and not 30 shows that the load ran after the win's write that was queued before it.
        Assert.Equal(70, _h.Game.levels[0].highScore);
        Assert.Equal("Slot1", _h.Game.activeSave);
        Assert.False(File.Exists(FileOf("Slot2")));
        Assert.True(slot1.loadButton.interactable);
        Assert.Equal(TitleNow("Slot1"), slot1.slotTitle.text);
    }

    [Fact]
    public void A_new_slot_is_written_on_the_worker_and_the_map_opens_once_it_is()
    {
        var slot2 = OpenSlots().Single(s => s.saveSlot == "Slot2");
        var gate = HoldDisk();
        slot2.loadButton!.onClick.Invoke();
        Frames(10);
        Assert.False(File.Exists(FileOf("Slot2")));
        // The map must not open before the new slot's file exists.
        Assert.False(_h.Recorder.Has("load LevelSelectionScene"));
        Assert.Equal(SaveSlotManager.LoadingTitle, slot2.slotTitle!.text);

        gate.Set();
        Settle(() => _h.Recorder.Has("load LevelSelectionScene") && Folder.Completions.Count == 0);
        Drain();
        Assert.True(File.Exists(FileOf("Slot2")));
        Assert.Equal("Slot2", _h.Game.activeSave);
        Assert.Equal(TitleNow("Slot2"), slot2.slotTitle.text);
    }

    [Fact]
    public void Deleting_a_slot_runs_after_a_write_queued_before_it_and_hands_over_once_the_disk_answers()
    {
        Assert.True(Folder.LocalSave("Slot1", Scored(30)));
        Assert.True(Folder.LocalSave("Slot2", Scored(20)));
        // Times are set by hand because two saves made in a row could carry nearly the same one.
        File.SetLastWriteTime(FileOf("Slot1"), new DateTime(2024, 3, 2));
        File.SetLastWriteTime(FileOf("Slot2"), new DateTime(2024, 3, 1));
        var slot1 = OpenSlots().Single(s => s.saveSlot == "Slot1");

        var gate = HoldDisk();
        // Queued ahead of the deletion. If the order were turned round, this write would bring
        // Slot1.json back after it was deleted.
        var late = Folder.LocalSaveLater("Slot1", Scored(90));
        slot1.deleteSaveButton!.onClick.Invoke();
        // Deleting takes two clicks: the delete button asks and this one confirms.
        slot1.confirmDeleteButton!.onClick.Invoke();
        Frames(10);
        Assert.True(File.Exists(FileOf("Slot1")));
        Assert.Equal(SaveSlotManager.DeletingTitle, slot1.slotTitle!.text);
        Assert.Equal("Slot1", _h.Game.activeSave);

        gate.Set();
        Settle(() => !slot1.IsBusy && Folder.Completions.Count == 0);
        Drain();
        Assert.True(late.IsDone);
        Assert.False(File.Exists(FileOf("Slot1")));
        Assert.Equal("Slot2", _h.Game.activeSave);
        // 20 is Slot2's score, so the hand-over loaded that slot into the game and did not just
        // change activeSave.
        Assert.Equal(20, _h.Game.levels[0].highScore);
        Assert.Equal(SaveSlotManager.NewGameTitle, slot1.slotTitle.text);
    }

    [Fact]
    public void Deleting_all_data_leaves_the_files_until_the_disk_is_free_then_starts_afresh()
    {
        Assert.True(Folder.LocalSave("Slot1", Scored(30)));
        Assert.True(Folder.LocalSave("Slot3", Scored(10)));
        // Progress in memory is set too, so the test can see that it is cleared along with the
        // files and not before them.
        _h.Game.levels[0].highScore = 30;
        bool done = false;

        var gate = HoldDisk();
        _profiles.DeleteAllProfileData(() => done = true);
        Frames(10);
        Assert.True(File.Exists(FileOf("Slot1")) && File.Exists(FileOf("Slot3")));
        Assert.Equal(30, _h.Game.levels[0].highScore);
        Assert.False(done);

        gate.Set();
        Settle(() => done);
        Assert.False(File.Exists(FileOf("Slot1")) || File.Exists(FileOf("Slot3")));
        Assert.Equal(0, _h.Game.levels[0].highScore);
        Assert.Equal("Slot1", _h.Game.activeSave);
    }

    // What a slot's title says now: its time the player's way, whether it is in use, and its progress.
    private string TitleNow(string slot)
    {
        var record = new SaveData();
        // LocalLoad waits for writes already queued for the slot, so this must not be called while
        // the gate from HoldDisk is closed.
        bool read = Folder.LocalLoad(slot, record);
        return SaveSlotManager.TitleOf(Folder.GetLastWriteTime(slot), read ? record : null, _h.Game.activeSave == slot);
    }
}
