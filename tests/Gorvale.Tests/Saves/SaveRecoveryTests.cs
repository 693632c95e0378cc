/*
 * Puts SaveFolder and a real game state through saves damaged in several ways: entries that parse
 * but make no sense, files cut short, a file that cannot be opened, and a pipe where the save
 * should be. The tests plant Slot1.json and its numbered backups, where .1 is the newest, then
 * load, save again and compare what is on disk with what was there before. LoadWinAndSave is the
 * round trip from file to game and back. It changes the one game state held in _h, so a second
 * call in the same test starts from what the first one left.
 */
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Saves;

/// <summary>Damaged and unreadable save files: nothing in them is dropped and nothing is written over them.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-recovery-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h = new();
    private readonly LogCapture _log;
    private List<string> Warnings => _log.Messages;

    public SaveRecoveryTests()
    {
        Directory.CreateDirectory(_dir);
        // Capturing starts after the harness field has been built, so warnings from its
        // construction do not count towards Warnings.
        _log = new LogCapture(LogLevel.Warning, LogLevel.Error);
    }

    public void Dispose()
    {
        _log.Dispose();
        _h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string SlotFile => Path.Combine(_dir, "Slot1.json");

    /// <summary>
    /// Level 3 is unlocked but not won, which leaves room for the win in LoadWinAndSave. The
    /// different scores of Levels 1 and 2 show which entry survived.
    /// </summary>
    private const string Won =
        "{\"tutorialWatched\":true,\"cosmetics\":[],\"poops\":[{\"pooType\":0,\"cosmetic\":\"\",\"unlocked\":true}],\"levels\":[" +
        "{\"levelSceneName\":\"Level 1\",\"highscore\":900,\"stars\":3,\"locked\":false,\"achievements\":[]}," +
        "{\"levelSceneName\":\"Level 2\",\"highscore\":700,\"stars\":2,\"locked\":false,\"achievements\":[]}," +
        "{\"levelSceneName\":\"Level 3\",\"highscore\":0,\"stars\":0,\"locked\":false,\"achievements\":[]}]}";

    /// <summary>Loads the slot into the game state, wins Level 3, saves: what a play after the damage does.</summary>
    private string LoadWinAndSave(SaveFolder files)
    {
        var loaded = new SaveData();
        // When the load fails, the game keeps its present state and goes on to save, as it would
        // for a player who carries on.
        if (files.LocalLoad("Slot1", loaded)) _h.Game.RehydrateGameManagerWithSaveData(loaded, loadingFromCloudBeforeSave: false);
        _h.Game.levels[2].highScore = 500;
        var record = new SaveData();
        _h.Game.PopulateSaveDataObjectWithGameManagerData(record);
        Assert.True(files.LocalSave("Slot1", record));
        return File.ReadAllText(SlotFile);
    }

    [Theory]
    // one damaged byte, and what must survive the next save
    [InlineData("\"levelSceneName\":\"Level 2\"", "\"levelSceneName\":\"Levem 2\"", "Levem 2")]
    [InlineData("\"levelSceneName\":\"Level 2\"", "\"levelSceneNamf\":\"Level 2\"", "levelSceneNamf")]
    [InlineData("\"highscore\":700", "\"highscorf\":700", "highscorf\":700")]
    [InlineData("\"highscore\":700", "\"highscore\":\"700\"", "\"highscore\":\"700\"")]
    [InlineData("{\"levelSceneName\":\"Level 2\",\"highscore\":700,\"stars\":2,\"locked\":false,\"achievements\":[]}", "null", ",null]")]
    [InlineData("\"pooType\":0", "\"pooType\":9", "\"pooType\":9")]
    [InlineData("\"levelSceneName\":\"Level 2\"", "\"levelSceneName\":\"Level 3\"", "\"levelSceneName\":\"Level 3\",\"highscore\":700")]
    [InlineData("\"levels\":", "\"levelt\":", "\"levelt\":[")]
    public void A_damaged_entry_is_logged_and_written_back_untouched(string good, string bad, string kept)
    {
        // Each "good" text occurs once in Won, so Replace damages a single place. The null row
        // expects ",null]": the entry stood between Levels 1 and 3, so kept entries are written
        // after the readable ones.
        File.WriteAllText(SlotFile, Won.Replace(good, bad));
        string after = LoadWinAndSave(new SaveFolder(_dir));
        Assert.Contains(kept, after);
        Assert.NotEmpty(Warnings);
        // The levels this build could read keep their progress, and the new win is in.
        if (!bad.StartsWith("\"levelt")) Assert.Equal((900, 500), (_h.Game.levels[0].highScore, _h.Game.levels[2].highScore));
        // Saving again neither drops the kept entry nor doubles it.
        string again = LoadWinAndSave(new SaveFolder(_dir));
        // Split gives one piece more than the number of matches, so equal lengths mean equal
        // counts: one kept entry gives 2 both times.
        Assert.Equal(after.Split(kept).Length, again.Split(kept).Length);
    }

    [Fact]
    public void Each_write_keeps_the_last_three_saves_and_an_unreadable_file_loads_the_newest_good_one()
    {
        var files = new SaveFolder(_dir);
        for (int score = 1; score <= 5; score++)
            Assert.True(files.LocalSave("Slot1", new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = score } } }));
        int Score(string path) { var d = new SaveData(); SaveDataJson.Read(File.ReadAllText(path), d); return d.levels[0].highscore; }
        // Each save moves the older ones down by one. After scores 1 to 5 the save holds 5 and the
        // backups 4, 3 and 2; score 1 has dropped off the end.
        Assert.Equal(new[] { 5, 4, 3, 2 }, new[] { SlotFile, SlotFile + ".1", SlotFile + ".2", SlotFile + ".3" }.Select(Score));
        Assert.False(File.Exists(SlotFile + ".4"));

        File.WriteAllText(SlotFile, "{\"levels\":[{\"levelSceneName\":\"Lev");
        // With the save and its newest backup both ruined, the load has to go on to .2, which
        // holds score 3.
        File.WriteAllText(SlotFile + ".1", "garbage");
        var loaded = new SaveData();
        Assert.True(new SaveFolder(_dir).LocalLoad("Slot1", loaded));
        Assert.Equal(3, loaded.levels[0].highscore);
        // The backup is put back, so the slot still has a save even if the game stops now.
        Assert.Equal(3, Score(SlotFile));
        Assert.Single(Directory.GetFiles(_dir, "Slot1.json.corrupt-*"));

        Assert.True(files.LocalDelete("Slot1"));
        // Deleting a slot takes its numbered backups too, or a later load could bring the deleted
        // save back. Files set aside as corrupt stay.
        Assert.DoesNotContain(Directory.GetFiles(_dir, "Slot1.json*"), f => !f.Contains(".corrupt-"));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_never_written_over()
    {
        File.WriteAllText(SlotFile, Won);
        bool denied = true;
        // The lambda reads the variable denied on each call, so clearing it later makes the same
        // SaveFolder able to read again.
        var files = new SaveFolder(_dir) { ReadText = path => denied ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.") : File.ReadAllText(path) };
        Assert.False(files.LocalLoad("Slot1", new SaveData()));
        Assert.True(files.IsUnreadable("Slot1"));
        // The folder remembers the refused read and turns the save down, since the progress in the
        // file was never loaded and would be lost.
        Assert.False(files.LocalSave("Slot1", new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = 1 } } }));
        Assert.Equal(Won, File.ReadAllText(SlotFile));
        Assert.Contains(Warnings, w => w.Contains("not overwritten"));

        // Once it reads again, it loads and the slot saves as usual.
        denied = false;
        string after = LoadWinAndSave(files);
        // LoadWinAndSave sets only Level 3, so Level 2's 700 must have come from the file that was
        // unreadable before.
        Assert.Contains("\"highscore\":700", after);
    }

    [Fact]
    public void A_torn_file_gives_back_every_entry_still_whole_on_top_of_the_newest_backup()
    {
        var files = new SaveFolder(_dir);
        // The backup has 0 for Level 2, so a 700 in the result can only come from the torn file.
        File.WriteAllText(SlotFile + ".1", Won.Replace("\"highscore\":700", "\"highscore\":0"));
        // Cut in the middle of Level 3's entry, and a stray byte in the poops: Levels 1 and 2 are still whole.
        string torn = Won[..(Won.IndexOf("Level 3", StringComparison.Ordinal) + 4)].Replace("\"poops\":[", "\"poops\":[?");
        File.WriteAllText(SlotFile, torn);
        var loaded = new SaveData();
        Assert.True(files.LocalLoad("Slot1", loaded));
        // 900 is in both files, 700 comes from the torn one, and Level 3 comes from the backup
        // because its torn entry ends at "Leve".
        Assert.Equal(new[] { 900, 700, 0 }, loaded.levels.Select(l => l.highscore));
        Assert.Contains(Warnings, w => w.Contains("Recovered"));
        Assert.Equal(torn, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "Slot1.json.corrupt-*"))));
    }

    [Fact]
    public async Task A_pipe_in_place_of_a_save_is_set_aside_without_being_opened()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", SlotFile)) mkfifo.WaitForExit();
        // Where mkfifo made nothing there is no pipe to test, and the test ends here.
        if (!File.Exists(SlotFile)) return;
        var load = Task.Run(() => new SaveFolder(_dir).LocalLoad("Slot1", new SaveData()));
        // Opening a pipe for reading blocks until something opens it for writing. The load
        // therefore runs on its own task with a ten-second limit, so a regression fails the test
        // and does not hang the run.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load, "loading blocked on a pipe");
        Assert.False(await load);
        Assert.True(new SaveFolder(_dir).LocalSave("Slot1", new SaveData()));
    }
}
