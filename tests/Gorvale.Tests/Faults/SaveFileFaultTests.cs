using System.Text.RegularExpressions;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Tests.Desktop;
using Xunit.Abstractions;

namespace Gorvale.Tests.Faults;

/// <summary>
/// Save files that are missing, empty, hollow or not files at all while good backups sit beside them:
/// the backups load, the player is told, and no later save rotates them out.
/// </summary>
[Collection(FaultSuite.Name)]
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = GameProcess.TempDir();

    public SaveFileFaultTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Score(int n) => 1000 + 101 * n;

    /// <summary>Seven levels, the first <paramref name="won"/> won with two stars, the next one open.</summary>
    private static SaveData Progress(int won)
    {
        var d = new SaveData { tutorialWatched = true };
        for (int n = 1; n <= 7; n++)
            d.levels.Add(new SaveData.Level { levelSceneName = "Level " + n, highscore = n <= won ? Score(n) : 0, stars = n <= won ? 2 : 0, locked = n > won + 1 });
        return d;
    }

    /// <summary>A slot saved four times: the file holds six wins, its backups five, four and three.</summary>
    private string Seeded(int round)
    {
        string dir = Path.Combine(_dir, "r" + round);
        var files = new SaveFolder(dir);
        for (int won = 3; won <= 6; won++) Assert.True(files.LocalSave("Slot1", Progress(won)));
        return dir;
    }

    /// <summary>Loads the slot as a start does, wins Level 7, and saves four times, as the next plays do.</summary>
    private static (SaveData loaded, bool told) StartWinAndSave(string dir)
    {
        var files = new SaveFolder(dir);
        var loaded = new SaveData();
        files.LocalLoad("Slot1", loaded);
        bool told = files.TakeNotice("Slot1") != null;
        var next = SaveDataMerge.Merge(loaded, new SaveData());
        var seven = next.levels.Find(l => l.levelSceneName == "Level 7");
        if (seven == null) next.levels.Add(seven = new SaveData.Level { levelSceneName = "Level 7" });
        seven.highscore = Score(7);
        seven.locked = false;
        for (int k = 0; k < 4; k++) files.LocalSave("Slot1", next);
        return (loaded, told);
    }

    /// <summary>Levels of <paramref name="had"/> whose score or stars the slot's file no longer holds.</summary>
    private static int LostAgainst(SaveData had, string dir)
    {
        var now = new SaveData();
        try { SaveDataJson.Read(File.ReadAllText(Path.Combine(dir, "Slot1.json")), now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return had.levels.Count(b => b.highscore > 0 &&
            (now.levels.Find(l => l.levelSceneName == b.levelSceneName) is not { } l || l.highscore < b.highscore || l.stars < b.stars));
    }

    [Fact]
    public void A_missing_or_empty_save_loads_its_newest_backup_and_no_save_rotates_the_backups_out()
    {
        var faults = new FaultRounds("missing or empty save beside its backups");
        // What a kill leaves: the damaged file moved aside and the repair never put back; a save gone; one cut to nothing.
        string[] states = { "moved aside, repair not put back", "missing", "empty", "blank" };
        int rounds = FaultRounds.Count(8);
        for (int r = 0; r < rounds; r++)
        {
            string dir = Seeded(r), file = Path.Combine(dir, "Slot1.json");
            string state = states[r % states.Length];
            switch (state)
            {
                case "moved aside, repair not put back":
                    File.WriteAllText(file + ".corrupt-20270101T000000000Z", File.ReadAllText(file)[..^7]);
                    File.Delete(file);
                    break;
                case "missing": File.Delete(file); break;
                case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
                default: File.WriteAllText(file, " \n "); break;
            }
            faults.Guard(_out, () =>
            {
                var (loaded, told) = StartWinAndSave(dir);
                // The newest backup held five wins; the next plays may add to them, never take any away.
                int lost = LostAgainst(Progress(5), dir);
                faults.Lost += lost;
                if (told) faults.Clear++;
                if (lost > 0) _out.WriteLine(state + ": " + lost + " levels lost; loaded " + SaveDataMerge.Summary(loaded));
            });
        }
        faults.Report(_out);
        faults.AssertSound();
    }

    [Fact]
    public void A_save_that_holds_less_than_its_backups_is_kept_aside_and_the_backups_load()
    {
        var faults = new FaultRounds("hollow save or no file at the save's path");
        string[] states = { "{}", "an object of unknown keys", "stars removed", "no levels", "a link to a folder", "a link to nothing", "a folder" };
        int rounds = FaultRounds.Count(7);
        for (int r = 0; r < rounds; r++)
        {
            string dir = Seeded(r), file = Path.Combine(dir, "Slot1.json");
            string state = states[r % states.Length];
            string original = File.ReadAllText(file);
            switch (state)
            {
                case "{}": File.WriteAllText(file, "{}"); break;
                case "an object of unknown keys": File.WriteAllText(file, "{\"version\":2,\"progress\":null}"); break;
                case "stars removed": File.WriteAllText(file, Regex.Replace(original, "\"stars\":\\d+,", "")); break;
                case "no levels": File.WriteAllText(file, "{\"tutorialWatched\":true,\"cosmetics\":[],\"poops\":[],\"levels\":[]}"); break;
                case "a link to a folder":
                    File.Delete(file);
                    Directory.CreateDirectory(Path.Combine(_dir, "elsewhere" + r));
                    File.CreateSymbolicLink(file, Path.Combine(_dir, "elsewhere" + r));
                    break;
                case "a link to nothing":
                    File.Delete(file);
                    File.CreateSymbolicLink(file, Path.Combine(_dir, "nothing" + r));
                    break;
                default:
                    File.Delete(file);
                    Directory.CreateDirectory(file);
                    break;
            }
            faults.Guard(_out, () =>
            {
                var (loaded, told) = StartWinAndSave(dir);
                // Stars read as 0 cannot take the backup's away; scores the file still holds stay.
                var had = state == "stars removed" ? SaveDataMerge.Merge(Progress(5), Scores(original)) : Progress(5);
                int lost = LostAgainst(had, dir);
                bool keptAside = Directory.GetFileSystemEntries(dir, "Slot1.json.corrupt-*").Length == 1;
                faults.Lost += lost;
                if (told && keptAside) faults.Clear++;
                if (lost > 0 || !told || !keptAside) _out.WriteLine(state + ": lost " + lost + ", told " + told + ", kept aside " + keptAside + "; loaded " + SaveDataMerge.Summary(loaded));
            });
        }
        faults.Report(_out);
        faults.AssertSound();
    }

    // The scores of a save with its stars taken as unknown.
    private static SaveData Scores(string text)
    {
        var d = new SaveData();
        SaveDataJson.Read(text, d);
        foreach (var l in d.levels) l.stars = 0;
        return d;
    }
}
