/*
 * Checks the save format and the folder that holds it: the JSON text a SaveData turns into, the
 * slot files SaveFolder writes and reads, the pick of the most recent slot, and the completion
 * figures of a profile. xUnit builds a new instance for each test case, so each one starts with an
 * empty temporary directory that Dispose removes. Golden and Sample are the same state as text and
 * as objects, and the format and file tests compare one with the other. The file tests either save
 * through SaveFolder and inspect the real files, or plant files by hand and then load them.
 */
using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Kinds;
using Gorvale.Saves;

using Gorvale.Tests.Core;

namespace Gorvale.Tests.Saves;

public sealed class SaveFilesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test classes and runs that overlap in time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-saves-" + Guid.NewGuid().ToString("N"));
    private readonly SaveFolder _files;

    public SaveFilesTests()
    {
        Log.ToConsole = false;
        Directory.CreateDirectory(_dir);
        _files = new SaveFolder(_dir);
    }

    /// <summary>
    /// A file still held open raises IOException here; it is swallowed so that cleanup cannot fail
    /// a test that has passed. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Pins key order, the lack of whitespace and the enum written as a number. There is no
    /// "replayed" key in it, which the replay test below relies on, so adding one here would defeat
    /// that test.
    /// </summary>
    private const string Golden =
        "{\"tutorialWatched\":true,\"cosmetics\":[{\"purchased\":true,\"unlocked\":false,\"name\":\"Crown\"}]," +
        "\"poops\":[{\"pooType\":3,\"cosmetic\":\"\",\"unlocked\":true}]," +
        "\"levels\":[{\"levelSceneName\":\"Level 1\",\"highscore\":1200,\"stars\":2,\"locked\":false,\"achievements\":[\"VELOSHITY\"]}," +
        "{\"levelSceneName\":\"Level 2\",\"highscore\":0,\"stars\":0,\"locked\":true,\"achievements\":[]}]}";

    /// <summary>
    /// The null cosmetic and the null achievements are deliberate: Golden has "" and [] in their
    /// places, so comparing the two proves that the writer turns nulls into empty values.
    /// </summary>
    private static SaveData Sample() => new()
    {
        tutorialWatched = true,
        cosmetics = { new SaveData.Cosmetic { purchased = true, name = "Crown" } },
        poops = { new SaveData.Poop { pooType = PooType.behemoth, cosmetic = null!, unlocked = true } },
        levels =
        {
            new SaveData.Level { levelSceneName = "Level 1", highscore = 1200, stars = 2, achievements = new() { "VELOSHITY" } },
            new SaveData.Level { levelSceneName = "Level 2", locked = true, achievements = null },
        },
    };

    [Fact]
    public void A_save_handed_to_the_disk_worker_lands_with_its_backup_and_a_load_waits_for_it()
    {
        using var disk = new Gorvale.Engine.Platform.DiskQueue();
        var files = new SaveFolder(_dir) { Writer = disk };
        // This first, empty save gives the queued write something to push into backup 1, which is
        // checked at the end.
        Assert.True(files.LocalSave("Slot1", new SaveData()));
        var sample = Sample();
        var write = files.LocalSaveLater("Slot1", sample);
        sample.tutorialWatched = false; // the state was taken when the save was asked for
        var back = new SaveData();
        // Nothing waits for the worker before this call. If the load did not wait by itself, it
        // could read the empty first save and the comparison with Golden would fail.
        Assert.True(files.LocalLoad("Slot1", back));
        Assert.True(write.IsDone && write.Succeeded);
        // Golden has tutorialWatched true, so the change made to sample after the call did not
        // reach the file.
        Assert.Equal(Golden, SaveDataJson.Write(back));
        Assert.True(File.Exists(SaveFolder.BackupOf(files.PathOf("Slot1")!, 1)));

        // The write throws on the worker, not in this call, so the failure can be seen only in the
        // returned handle once the queue has run.
        var refused = new SaveFolder(_dir) { Writer = disk, WriteText = (_, _) => throw new IOException("disk full") }.LocalSaveLater("Slot1", Sample());
        Assert.True(disk.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.True(refused.IsDone);
        Assert.False(refused.Succeeded);
        // A name that is refused comes back as a failed result, with no exception and no need to
        // wait for the queue.
        Assert.False(files.LocalSaveLater("../escape", Sample()).Succeeded);
    }

    [Fact]
    public void Format_matches_the_golden_text_and_reads_back()
    {
        Assert.Equal(Golden, SaveDataJson.Write(Sample()));
        Assert.Equal("{\"tutorialWatched\":false,\"cosmetics\":[],\"poops\":[],\"levels\":[]}", SaveDataJson.Write(new SaveData()));
        var back = new SaveData();
        SaveDataJson.Read(Golden, back);
        Assert.Equal(Golden, SaveDataJson.Write(back));
        // Non-ASCII survives the cloud's ASCII conversion as escapes.
        var named = new SaveData { cosmetics = { new SaveData.Cosmetic { name = "Kröne" } } };
        var fromCloud = SaveDataJson.FromCloudBytes(SaveDataJson.ToAscii(SaveDataJson.Write(named)), "test");
        Assert.Equal("Kröne", fromCloud.cosmetics[0].name);
    }

    [Fact]
    public void Reading_ignores_unknown_keys_and_keeps_absent_ones()
    {
        var data = new SaveData { tutorialWatched = true, poops = { new SaveData.Poop { pooType = PooType.slipper } } };
        // The text has no tutorialWatched and no poops, so the values already in data must stay,
        // while levels is present and gets filled. Both the unknown object and the unknown number
        // must be skipped without upsetting the keys after them.
        SaveDataJson.Read("{\"extra\":{\"x\":[1,2]},\"levels\":[{\"levelSceneName\":\"Level 9\",\"mystery\":1}]}", data);
        Assert.True(data.tutorialWatched);
        Assert.Equal(PooType.slipper, Assert.Single(data.poops).pooType);
        var level = Assert.Single(data.levels);
        Assert.Equal(("Level 9", 0, false), (level.levelSceneName, level.highscore, level.locked));
        // Assert.Empty fails on null, so this also shows that absent achievements become an empty
        // list.
        Assert.Empty(level.achievements!);
    }

    [Fact]
    public void A_save_from_before_replays_keeps_its_bests_marked_and_a_replayed_best_reads_back_as_one()
    {
        // Golden's Level 1 best of 1200 was saved before plays were kept: it has no "replayed".
        using var h = new GameHarness();
        h.Game.initialGameManagerData = new SaveData();
        SaveDataJson.Read(Golden, h.Game.initialGameManagerData);
        // The save has to be read into initialGameManagerData before this call, which builds the
        // game's levels from it.
        h.Game.InitializeGameManagerData();
        var level = h.Game.levels[0];
        Assert.Equal((1200, 2, true), (level.highScore, level.stars, level.FromBeforeReplays));
        // Level 2 has a best of 0. With nothing won there is nothing to mark, even though its
        // entry has no "replayed" either.
        Assert.False(h.Game.levels[1].FromBeforeReplays);

        var written = new SaveData();
        h.Game.PopulateSaveDataObjectWithGameManagerData(written);
        // A false mark is left out of the text, so an older best stays recognisable after it is
        // saved again.
        Assert.DoesNotContain("replayed", SaveDataJson.Write(written));
        level.highScoreReplayed = true;
        written = new SaveData();
        h.Game.PopulateSaveDataObjectWithGameManagerData(written);
        string text = SaveDataJson.Write(written);
        Assert.Contains("\"highscore\":1200,\"stars\":2,\"replayed\":true,", text);
        var back = new SaveData();
        SaveDataJson.Read(text, back);
        Assert.True(back.levels[0].replayed);
        Assert.Equal(text, SaveDataJson.Write(back));
    }

    [Fact]
    public void Local_files_round_trip_and_report_missing_ones()
    {
        // A missing slot is an ordinary answer: false from load and delete, and an empty string
        // for its time.
        Assert.False(_files.LocalLoad("Slot1", new SaveData()));
        Assert.Equal("", _files.GetLastWriteTime("Slot1"));
        Assert.False(_files.LocalDelete("Slot1"));
        Assert.True(_files.LocalSave("Slot1", Sample()));
        Assert.Equal(Golden, File.ReadAllText(Path.Combine(_dir, "Slot1.json")));
        var loaded = new SaveData();
        Assert.True(_files.LocalLoad("Slot1", loaded));
        Assert.Equal(Golden, SaveDataJson.Write(loaded));
        Assert.NotEqual("", _files.GetLastWriteTime("Slot1"));
        Assert.True(_files.LocalDelete("Slot1"));
        Assert.False(File.Exists(Path.Combine(_dir, "Slot1.json")));
    }

    [Theory]
    [InlineData("../Slot1")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("C:x")]
    [InlineData("")]
    [InlineData(" Slot1")]
    public void Slot_names_that_are_not_plain_file_names_are_refused(string name)
    {
        Assert.False(_files.LocalSave(name, new SaveData()));
        Assert.False(_files.LocalLoad(name, new SaveData()));
        Assert.Equal("", _files.GetLastWriteTime(name));
        // "../Slot1" would end up in the parent of _dir, so the parent is searched for a stray
        // file.
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(_dir)!, "Slot1.json"));
    }

    /// <summary>
    /// The rows are JSON cut short, an empty file, and two texts that are valid JSON but not an
    /// object. All of them count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[{\"stars\":")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void An_unreadable_file_is_kept_aside_before_anything_overwrites_it(string text)
    {
        string path = Path.Combine(_dir, "Slot1.json");
        File.WriteAllText(path, text);
        Assert.False(_files.LocalLoad("Slot1", new SaveData()));
        // The damaged file is moved, not copied, so its name is free for the next save.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_dir, "Slot1.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(_files.LocalSave("Slot1", new SaveData()));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    public enum Interrupted { TempCreated, TempHalfWritten, TempFlushed, Renamed }

    [Theory]
    [InlineData(Interrupted.TempCreated)]
    [InlineData(Interrupted.TempHalfWritten)]
    [InlineData(Interrupted.TempFlushed)]
    [InlineData(Interrupted.Renamed)]
    public void A_write_cut_off_at_any_step_leaves_the_old_or_the_new_save(Interrupted step)
    {
        var old = new SaveData { tutorialWatched = false, levels = { new SaveData.Level { levelSceneName = "Old" } } };
        var next = Sample();
        Assert.True(_files.LocalSave("Slot1", old));
        string newText = SaveDataJson.Write(next);
        // The writer's steps, stopped where the process died: the temporary file sits beside the save.
        string temp = Path.Combine(_dir, ".Slot1.json." + Guid.NewGuid().ToString("N") + ".tmp");
        // The first three cases leave the old save in place with a stray temporary file beside it;
        // only the rename replaces the save itself.
        switch (step)
        {
            case Interrupted.TempCreated: File.WriteAllText(temp, ""); break;
            case Interrupted.TempHalfWritten: File.WriteAllText(temp, newText[..(newText.Length / 2)]); break;
            case Interrupted.TempFlushed: File.WriteAllText(temp, newText); break;
            case Interrupted.Renamed: File.WriteAllText(temp, newText); File.Move(temp, Path.Combine(_dir, "Slot1.json"), true); break;
        }
        var loaded = new SaveData();
        Assert.True(_files.LocalLoad("Slot1", loaded));
        // A leftover temporary file must not be taken for a save, even when its text is complete,
        // as in TempFlushed.
        Assert.Equal(step == Interrupted.Renamed ? newText : SaveDataJson.Write(old), SaveDataJson.Write(loaded));
        // The next write goes through whatever was left.
        Assert.True(_files.LocalSave("Slot1", next));
        Assert.Equal(newText, File.ReadAllText(Path.Combine(_dir, "Slot1.json")));
    }

    [Theory]
    // write times of Slot1..Slot3 ("" = no file) -> most recent index
    [InlineData("", "", "", -1)]
    [InlineData("2024-05-01 10:00:00", "2024-05-02 09:00:00", "", 1)]
    [InlineData("2024-05-01 10:00:00", "2024-05-01 10:00:00", "", 0)]
    [InlineData("", "2024-05-01 10:00:00", "2024-05-01 10:00:00", 1)]
    [InlineData("1999-12-31 23:59:59", "", "", -1)]
    [InlineData("1999-06-01 12:00:00", "2000-01-01 00:00:01", "", 1)]
    public void The_most_recent_slot(string t1, string t2, string t3, int expected)
    {
        string[] times = { t1, t2, t3 };
        var slots = new[] { "Slot1", "Slot2", "Slot3" };
        for (int i = 0; i < 3; i++)
        {
            if (times[i].Length == 0) continue;
            Assert.True(_files.LocalSave(slots[i], new SaveData()));
            // The time is set after the save, because writing the file stamps it with the current
            // time.
            File.SetLastWriteTime(Path.Combine(_dir, slots[i] + ".json"), DateTime.Parse(times[i], CultureInfo.InvariantCulture));
        }
        // On equal times the lower index wins. A lone 1999-12-31 23:59:59 gives -1 while
        // 2000-01-01 00:00:01 is picked, so times before 2000 count as no save.
        Assert.Equal(expected, SaveSlots.MostRecent(slots, _files.GetLastWriteTime));
    }

    [Theory]
    // high scores of the levels (0 = never finished) -> percentage, rank
    [InlineData(new[] { 5, 5, 0, 0 }, "50%", "Knight Poop Flinger")]
    [InlineData(new[] { 0, 5 }, "0%", "Rabble Poop Flinger")]
    [InlineData(new[] { 1, 1, 1 }, "100%", "Master Poop Flinger")]
    [InlineData(new[] { 1, 0, 0, 0 }, "25%", "Squire Poop Flinger")]
    [InlineData(new[] { 1, 1, 1, 0 }, "75%", "Master Poop Flinger")]
    public void Completion_and_rank(int[] scores, string percent, string rank)
    {
        var levels = scores.Select(s => new Level { highScore = s }).ToList();
        float x = ProfileCompletion.Of(levels);
        // Scores 5, 5, 0, 0 give 2/4 = 50%, but 0, 5 gives 0%: a score behind an unfinished first
        // level adds nothing. 75% already earns the same rank as 100%.
        Assert.Equal((percent, rank), (ProfileCompletion.Percent(x), ProfileCompletion.Rank(x)));
    }

    [Fact]
    public void Completion_of_the_third_of_forty_levels()
    {
        // Two finished levels out of forty give 2/40 = 5%, which still has the lowest rank.
        var levels = Enumerable.Range(0, 40).Select(i => new Level { highScore = i < 2 ? 10 : 0 }).ToList();
        float x = ProfileCompletion.Of(levels);
        Assert.Equal(("5%", "Rabble Poop Flinger"), (ProfileCompletion.Percent(x), ProfileCompletion.Rank(x)));
        // 1/8 = 12.5% rounds to the even neighbour.
        Assert.Equal("12%", ProfileCompletion.Percent(0.125f));
    }
}
