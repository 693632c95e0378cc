using System.Text;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Services;

namespace Gorvale.Tests.Services;

/// <summary>Opening and settling a saved game while the disk worker is held up, as a slow or locked sync folder holds it.</summary>
public sealed class SlowCloudFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-slowcloud-" + Guid.NewGuid().ToString("N"));
    private readonly CompletionQueue _queue = new();
    private readonly DiskQueue _disk = new();
    private readonly LocalCloudSaves _saves;
    private readonly int _gameThread = Environment.CurrentManagedThreadId;

    public SlowCloudFolderTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(_dir);
        _saves = new LocalCloudSaves(_dir, _queue, () => true) { Writer = _disk };
    }

    public void Dispose()
    {
        _disk.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Stored => File.ReadAllText(_saves.PathOf("Slot1"));

    /// <summary>Holds the worker until the returned gate is set: every file job queued after it waits.</summary>
    private ManualResetEventSlim HoldDisk()
    {
        var gate = new ManualResetEventSlim(false);
        _disk.Enqueue(() => gate.Wait());
        return gate;
    }

    /// <summary>One frame's worth of completions, as the game's update delivers them.</summary>
    private void Frame() => _queue.Deliver();

    private void Settle(Func<bool> done)
    {
        for (int i = 0; i < 20 && !done(); i++)
        {
            Assert.True(_disk.WaitForIdle(TimeSpan.FromSeconds(20)));
            Frame();
        }
        Assert.True(done());
    }

    [Fact]
    public void Frames_go_on_while_the_folder_is_held_and_the_version_check_still_guards_the_stored_file()
    {
        File.WriteAllText(_saves.PathOf("Slot1"), "A");
        File.WriteAllText(Path.Combine(_dir, "Slot1 (conflict 1).json"), "B");
        var offers = new List<(string original, string unmerged)>();
        var threads = new List<int>();
        CloudRequestStatus? status = null;
        CloudSave? opened = null;
        ManualResetEventSlim? held = null;

        void OnConflict(ICloudVersionChooser chooser, CloudSave original, byte[]? _, CloudSave unmerged, byte[]? _2)
        {
            threads.Add(Environment.CurrentManagedThreadId);
            offers.Add((Encoding.UTF8.GetString(original.data), Encoding.UTF8.GetString(unmerged.data)));
            // First offer: take the copy, whose write then waits behind a held disk; the second (after
            // another computer wrote): keep what is stored.
            if (offers.Count == 1) held = HoldDisk();
            chooser.Choose(offers.Count == 1 ? unmerged : original);
        }

        var gate = HoldDisk();
        _saves.OpenManual("Slot1", CloudReadSource.NetworkOnly, OnConflict, (s, save) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            (status, opened) = (s, save);
        });
        for (int i = 0; i < 3; i++) Frame();
        Assert.Empty(offers);
        Assert.Null(status);

        gate.Set();
        Settle(() => offers.Count == 1);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(("A", "B"), offers[0]);
        Assert.Equal("A", Stored);

        // Another computer writes while the choice waits: the check under the lock refuses to overwrite it.
        File.WriteAllText(_saves.PathOf("Slot1"), "C");
        held!.Set();
        Settle(() => status != null);

        Assert.Equal(new[] { ("A", "B"), ("C", "B") }, offers);
        Assert.Equal(CloudRequestStatus.Success, status);
        Assert.Equal("C", Encoding.UTF8.GetString(opened!.data));
        Assert.Equal("C", Stored);
        Assert.False(File.Exists(Path.Combine(_dir, "Slot1 (conflict 1).json")));
        Assert.All(threads, t => Assert.Equal(_gameThread, t));
    }

    [Fact]
    public void A_delete_queued_behind_a_commit_removes_the_file_the_commit_wrote()
    {
        File.WriteAllText(_saves.PathOf("Slot1"), "A");
        CloudSave? opened = null;
        _saves.OpenAutomatic("Slot1", CloudReadSource.NetworkOnly, (_, save) => opened = save);
        Settle(() => opened != null);

        var gate = HoldDisk();
        CloudRequestStatus? committed = null;
        _saves.Commit(opened!, Encoding.UTF8.GetBytes("B"), (s, _) => committed = s);
        _saves.Delete(opened!);
        Frame();
        Assert.Equal("A", Stored);

        gate.Set();
        Settle(() => committed != null);
        Assert.Equal(CloudRequestStatus.Success, committed);
        Assert.False(File.Exists(_saves.PathOf("Slot1")));
    }
}
