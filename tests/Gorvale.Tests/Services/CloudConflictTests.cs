/*
 * Plays out saves shared by two computers, with a folder on disk as the cloud. LocalGameServices
 * works on that folder, while the other computer is played by writing bytes straight to the slot's
 * cloud file or to a copy beside it. A test starts a CloudOperation, Run steps frames until it is
 * done, and Stored reads the cloud file back for comparison with the game in _h. RacingSaves and
 * WithSaves wrap the services to slip a foreign write in at an exact moment. The merge rules
 * themselves are also tested directly through SaveDataMerge, without files.
 */
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Services;

/// <summary>Two computers sharing one cloud folder: whatever order their writes land in, no win is lost.</summary>
public sealed class CloudConflictTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-conflict-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h;
    private readonly LocalGameServices _local;
    private readonly LogCapture _log;
    private List<string> Warnings => _log.Messages;

    public CloudConflictTests()
    {
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        Directory.CreateDirectory(Path.Combine(_dir, "cloud"));
        // Written before the services are built, so that they find a player who is signed in and
        // has already been prompted.
        File.WriteAllText(Path.Combine(_dir, "cloud", "profile.json"), "{\"signedIn\":true,\"prompted\":true}");
        _local = new LocalGameServices(Path.Combine(_dir, "cloud"), catalogue, () => "Tester");
        _h = new GameHarness(configure: g => { g.saves.Add("Slot1"); g.activeSave = "Slot1"; }, saves: new SaveFolder(Path.Combine(_dir, "data")));
        _h.Services.Serve<IGameServicesClient>(_local);
        _h.World.Find("Managers")!.AddComponent<PlayService>();
        _log = new LogCapture(LogLevel.Warning, LogLevel.Error);
    }

    public void Dispose()
    {
        _log.Dispose();
        _h.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string CloudFile => Path.Combine(_dir, "cloud", "saves", "Slot1.json");

    private void Run(CloudOperation op)
    {
        // An operation advances only as frames run, so a plain wait would never end. 200 frames is
        // the limit, after which the captured warnings become the failure text. Success is not
        // checked here; callers that care look at the status.
        for (int i = 0; i < 200 && !op.isDone; i++) _h.World.Frame(GameHarness.FrameSeconds);
        Assert.True(op.isDone, string.Join("\n", Warnings));
    }

    /// <summary>The other computer's save: levels 1 and 2 unlocked, as ours, with only <paramref name="won"/> won.</summary>
    private static byte[] OtherComputer(int won, int score)
    {
        var d = new SaveData();
        // With won 2 and score 700 this gives Level 1 unlocked with nothing won, Level 2 with 700
        // and 2 stars, and Level 3 locked.
        for (int n = 1; n <= 3; n++) d.levels.Add(new SaveData.Level { levelSceneName = "Level " + n, locked = n > 2, highscore = n == won ? score : 0, stars = n == won ? 2 : 0 });
        return SaveDataJson.ToAscii(SaveDataJson.Write(d));
    }

    private SaveData Stored() => SaveDataJson.FromCloudBytes(File.ReadAllBytes(CloudFile), "test");

    /// <summary>
    /// Unlocking Level 2 as well leaves each side with one win and two open levels. Counting
    /// progress cannot then pick a winner, and taking either version whole would lose a win.
    /// </summary>
    private void WinLevel1()
    {
        _h.Game.levels[0].highScore = 900;
        _h.Game.levels[0].stars = 3;
        _h.Game.levels[1].locked = false;
    }

    private void AssertBothWins()
    {
        var stored = Stored();
        Assert.Equal((900, 700), (stored.levels[0].highscore, stored.levels[1].highscore));
        // The merge must reach the running game as well as the cloud file; otherwise the next save
        // from here would not hold the other computer's win.
        Assert.Equal((900, 700), (_h.Game.levels[0].highScore, _h.Game.levels[1].highScore));
        Assert.Contains(Warnings, w => w.Contains("conflict in saved game Slot1") && w.Contains("won"));
    }

    [Fact]
    public void A_win_written_by_the_other_computer_during_a_level_is_merged_at_a_tie()
    {
        Run(_h.Services.PlayServices.LoadFromCloud("Slot1", new SaveData()));
        // The load and this save put our version in the cloud, so the foreign write below replaces
        // something this computer has already synced.
        Run(_h.Services.PlayServices.SaveToCloud("Slot1", new SaveData()));
        File.WriteAllBytes(CloudFile, OtherComputer(won: 2, score: 700));
        WinLevel1();
        var save = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        Run(save);
        Assert.Equal(Status.success, save.status);
        AssertBothWins();
    }

    [Fact]
    public void A_sync_tool_s_conflict_copy_with_equal_counts_is_merged_and_removed()
    {
        WinLevel1();
        Run(_h.Services.PlayServices.SaveToCloud("Slot1", new SaveData()));
        // The copy lies beside the slot's file under a name that starts with the slot's, which is
        // how a sync tool leaves a version it could not place.
        string copy = Path.Combine(Path.GetDirectoryName(CloudFile)!, "Slot1 (Other's conflicted copy).json");
        File.WriteAllBytes(copy, OtherComputer(won: 2, score: 700));
        Run(_h.Services.PlayServices.SaveToCloud("Slot1", new SaveData()));
        AssertBothWins();
        // Once merged the copy must go, or it would remain as a rival version for later saves.
        Assert.False(File.Exists(copy));
    }

    [Fact]
    public void A_write_that_lands_between_the_read_and_the_commit_is_merged_and_committed_again()
    {
        // Nothing has been saved yet, and File.WriteAllBytes does not create directories, so the
        // racing write needs this one made for it.
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile)!);
        var racing = new RacingSaves(_local.SavedGames!, () => File.WriteAllBytes(CloudFile, OtherComputer(won: 2, score: 700)));
        _h.Services.Serve<IGameServicesClient>(new WithSaves(_local, racing));
        WinLevel1();
        var save = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        Run(save);
        // Two commits: the first meets a file that changed after it was read and does not go
        // through, and the second writes the merged result.
        Assert.Equal((Status.success, 2), (save.status, racing.Commits));
        AssertBothWins();
    }

    [Fact]
    public void A_merge_with_the_other_computer_keeps_the_mark_of_whichever_best_it_keeps()
    {
        // Level 1: the same best here with its play, there from before replays. Level 2: only there, from
        // before replays. Level 3: from before replays here, beaten there by a play.
        var ours = _h.Game.levels;
        (ours[0].highScore, ours[0].stars, ours[0].highScoreReplayed) = (900, 3, true);
        (ours[2].highScore, ours[2].stars, ours[2].highScoreReplayed, ours[2].locked) = (300, 1, false, false);
        ours[1].locked = false;
        var other = new SaveData();
        foreach (var (n, score, replayed) in new[] { (1, 900, false), (2, 700, false), (3, 500, true) })
            other.levels.Add(new SaveData.Level { levelSceneName = "Level " + n, highscore = score, stars = 2, replayed = replayed, locked = false });
        Run(_h.Services.PlayServices.LoadFromCloud("Slot1", new SaveData()));
        Run(_h.Services.PlayServices.SaveToCloud("Slot1", new SaveData()));
        // The foreign version is planted after our own load and save, so the next save is the one
        // that has to merge it.
        File.WriteAllBytes(CloudFile, SaveDataJson.ToAscii(SaveDataJson.Write(other)));
        Run(_h.Services.PlayServices.SaveToCloud("Slot1", new SaveData()));

        var stored = Stored();
        // Pairs of score and "from before replays". Level 1 ties at 900 and our replayed mark
        // wins; Level 2 takes 700 from the other side, unmarked there; Level 3's 300 loses to a
        // replayed 500.
        var expected = new[] { (900, false), (700, true), (500, false) };
        // Works the mark out from the stored fields by the rule the game's levels follow: a best
        // above zero that is not replayed.
        Assert.Equal(expected, stored.levels.Select(l => (l.highscore, l.highscore > 0 && !l.replayed)));
        Assert.Equal(expected, ours.Select(l => (l.highScore, l.FromBeforeReplays)));
    }

    [Fact]
    public void The_leaderboard_keeps_a_total_holding_bests_from_before_replays_and_marks_only_the_player_s_own_line()
    {
        File.WriteAllText(Path.Combine(_dir, "cloud", "leaderboard.json"), "{\"" + AchievementIds.leaderboard_leaderboard + "\":{\"Other\":1200}}");
        // Built after the leaderboard file is written, so that the planted score of 1200 is there
        // for it to read.
        var local = new LocalGameServices(Path.Combine(_dir, "cloud"), AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath)), () => "Tester");
        local.ReportScore(900, AchievementIds.leaderboard_leaderboard, _ => { });
        Assert.Equal("1.  Other  1200\n2.  Tester  900  (from before replays)\n", ServicesScreen.LeaderboardLines(local, ownBeforeReplays: true));
        // Without the flag the same total is listed unmarked: the remark comes from the caller and
        // is not stored with the score.
        Assert.Equal("1.  Other  1200\n2.  Tester  900\n", ServicesScreen.LeaderboardLines(local));
    }

    /// <summary>
    /// One row is JSON cut off inside a number, the other is not JSON at all. Neither may stop the
    /// save, and both must be found whole in the file set aside.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[{\"levelSceneName\":\"Level 2\",\"highscore\":7")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_cloud_copy_is_kept_aside_before_a_save_replaces_it(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile)!);
        File.WriteAllText(CloudFile, text);
        WinLevel1();
        var save = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        Run(save);
        Assert.Equal(Status.success, save.status);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(CloudFile)!, "Slot1.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(900, Stored().levels[0].highscore);
    }

    [Fact]
    public void Merging_keeps_the_chosen_version_s_outfit_choices_and_both_versions_progress()
    {
        var chosen = new SaveData { tutorialWatched = true };
        chosen.poops.Add(new SaveData.Poop { pooType = Gorvale.Kinds.PooType.mrBrown, cosmetic = "Crown", unlocked = true });
        chosen.cosmetics.Add(new SaveData.Cosmetic { name = "Crown", purchased = true });
        chosen.levels.Add(new SaveData.Level { levelSceneName = "Level 1", highscore = 500, stars = 1, achievements = new() { "VELOSHITY" } });
        var other = new SaveData();
        // Both sides have this poop but with different outfits, and the merge must keep the chosen
        // side's Crown. Slipper, below, exists only on this side and is added after it.
        other.poops.Add(new SaveData.Poop { pooType = Gorvale.Kinds.PooType.mrBrown, cosmetic = "Hood" });
        other.poops.Add(new SaveData.Poop { pooType = Gorvale.Kinds.PooType.slipper, unlocked = true });
        other.cosmetics.Add(new SaveData.Cosmetic { name = "Hood", unlocked = true });
        // A lower score but more stars than the chosen side, to show that the two are merged
        // separately: max(500, 400) and max(1, 3) give 500 and 3.
        other.levels.Add(new SaveData.Level { levelSceneName = "Level 1", highscore = 400, stars = 3, achievements = new() { "TRIPLE DUNK!" } });
        // A level name damaged by one letter, with its raw text kept. The merge must carry it
        // along although no level has that name.
        other.levels.Add(new SaveData.Level { levelSceneName = "Levem 9", highscore = 10, raw = "{\"levelSceneName\":\"Levem 9\",\"highscore\":10}" });
        var m = SaveDataMerge.Merge(chosen, other);
        Assert.True(m.tutorialWatched);
        Assert.True(SaveDataMerge.Merge(other, chosen).tutorialWatched); // set on the other side only
        Assert.Equal(("Crown", true), (m.poops[0].cosmetic, m.poops[0].unlocked));
        Assert.Equal(Gorvale.Kinds.PooType.slipper, m.poops[1].pooType);
        Assert.Equal(new[] { "Crown", "Hood" }, m.cosmetics.Select(c => c.name));
        Assert.Equal((500, 3), (m.levels[0].highscore, m.levels[0].stars));
        // Achievements from both sides are joined, the chosen side's first.
        Assert.Equal(new[] { "VELOSHITY", "TRIPLE DUNK!" }, m.levels[0].achievements);
        Assert.Contains("Levem 9", SaveDataJson.Write(m));
        // Merging the same version in again must change nothing, or repeated syncs would pile up
        // duplicate entries.
        Assert.Equal(SaveDataJson.Write(m), SaveDataJson.Write(SaveDataMerge.Merge(m, other)));
    }

    /// <summary>Runs <c>landing</c> (the other computer's write) once, just before the first commit.</summary>
    private sealed class RacingSaves : ICloudSaves
    {
        private readonly ICloudSaves _inner;
        private Action? _landing;
        /// <summary>
        /// Counts attempts, including one that does not go through, which is what lets the test see
        /// the retry.
        /// </summary>
        public int Commits;
        public RacingSaves(ICloudSaves inner, Action landing) { _inner = inner; _landing = landing; }
        public void OpenManual(string name, CloudReadSource source, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed) => _inner.OpenManual(name, source, onConflict, completed);
        public void OpenAutomatic(string name, CloudReadSource source, Action<CloudRequestStatus, CloudSave?> completed) => _inner.OpenAutomatic(name, source, completed);
        public void ReadData(CloudSave save, Action<CloudRequestStatus, byte[]> completed) => _inner.ReadData(save, completed);
        public void Commit(CloudSave save, byte[] data, Action<CloudRequestStatus, CloudSave?> completed)
        {
            Commits++;
            var landing = _landing;
            // Cleared before the action runs, so that the second commit finds nothing to run and
            // can succeed.
            _landing = null;
            landing?.Invoke();
            // Passed on after the foreign write has landed, so the real commit faces a file that
            // is newer than the one it was opened from.
            _inner.Commit(save, data, completed);
        }
        public void Delete(CloudSave save) => _inner.Delete(save);
        public void KeepAside(CloudSave save) => _inner.KeepAside(save);
    }

    /// <summary>
    /// Swaps in the given saves and leaves everything else to the base class, so the game sees the
    /// racing version without knowing about it.
    /// </summary>
    private sealed class WithSaves : ForwardingGameServices
    {
        private readonly ICloudSaves _saves;
        public WithSaves(IGameServicesClient inner, ICloudSaves saves) : base(inner) => _saves = saves;
        public override ICloudSaves? SavedGames => _saves;
    }
}
