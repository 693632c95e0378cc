/*
 * Runs the game's profile saving, sign-in, leaderboard and achievement code against services that
 * keep their data in a temporary folder instead of online. The constructor builds a game with two
 * slots, serves the folder-backed client and adds the components, whose events are written to one
 * list in arrival order. Tests start an operation, then step frames with RunUntil until it reports
 * done, or with Settle when the disk worker must also catch up. Several tests write straight into
 * the cloud folder to play the part of another computer, then check what the merge kept. Small
 * doubles stand in for the sign-in prompt, the version chooser and the saves client where a test
 * needs to see the calls.
 */
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Services;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The name holds a fresh Guid, so tests never share files. The services write under "cloud"
    /// and the local saves go under "data", which lets a test compare the two copies of a slot.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gorvale-cloud-" + Guid.NewGuid().ToString("N"));
    private readonly GameHarness _h;
    private readonly LocalGameServices _local;
    private readonly ProfileManager _profiles;
    /// <summary>
    /// One text per event, in the order raised. Tests compare the whole list, so an extra, missing
    /// or reordered event fails them.
    /// </summary>
    private readonly List<string> _events = new();

    public CloudSaveTests()
    {
        Log.ToConsole = false;
        var catalogue = AchievementCatalogue.Load(Path.Combine(GameHarness.ContentFolder, AchievementCatalogue.ContentPath));
        _local = new LocalGameServices(Path.Combine(_dir, "cloud"), catalogue, () => "Tester");
        // Slot1 is active from the start. The start-up test depends on this, as it must see the
        // choice move to Slot2.
        _h = new GameHarness(configure: g => { g.saves.Add("Slot1"); g.saves.Add("Slot2"); g.activeSave = "Slot1"; }, saves: new SaveFolder(Path.Combine(_dir, "data")));
        // Served before the two components are added, so the folder-backed client is already in
        // place when they join the world.
        _h.Services.Serve<IGameServicesClient>(_local);
        var managers = _h.World.Find("Managers")!;
        managers.AddComponent<PlayService>();
        _profiles = managers.AddComponent<ProfileManager>();
        // Only cloud saves keep their message in the text; the other three record the status
        // alone, so their wording can change without breaking a test.
        _profiles.onCloudSave += (s, m) => _events.Add("cloud " + s + " " + m);
        _profiles.onLocalSave += (s, m) => _events.Add("local " + s);
        _profiles.onCloudSignIn += (s, m) => _events.Add("signin " + s);
        _profiles.onCloudLoad += (s, m) => _events.Add("load " + s);
    }

    public void Dispose()
    {
        _h.Dispose();
        // A file still held open leaves the temporary folder behind instead of failing a test that
        // passed. A folder that was never created is covered too, since DirectoryNotFoundException
        // is an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps frames until the condition holds. It is checked before each frame, so a finished
    /// operation costs none, and after the last allowed frame the assert fails the test instead of
    /// letting it hang.
    /// </summary>
    private void RunUntil(Func<bool> done, int frames = 200)
    {
        for (int i = 0; i < frames && !done(); i++) _h.World.Frame(GameHarness.FrameSeconds);
        Assert.True(done());
    }

    // Frames with the disk worker caught up between them, so work it hands back is delivered.
    private void Settle(int frames = 10)
    {
        // One round is not enough: a completion delivered by the frame can queue more disk work,
        // which needs another wait and another frame.
        for (int i = 0; i < frames; i++)
        {
            Assert.True(_local.Disk.WaitForIdle(TimeSpan.FromSeconds(10)));
            _h.World.Frame(GameHarness.FrameSeconds);
        }
    }

    /// <summary>
    /// Uses mode 1, which goes to the services whatever the current state, and fails at once if
    /// refused, so a later assert is not blamed for a missing sign-in.
    /// </summary>
    private void SignIn()
    {
        var op = _h.Services.PlayServices.SignIn(1);
        RunUntil(() => op.isDone);
        Assert.Equal(Status.success, op.status);
    }

    private string CloudFileOf(string slot) => Path.Combine(_dir, "cloud", "saves", slot + ".json");
    private string LocalFileOf(string slot) => Path.Combine(_dir, "data", slot + ".json");

    /// <summary>
    /// Builds a save as stored bytes from two counts out of three. Bytes(2, 0) has c0 and c1
    /// purchased, c2 not, and all three levels locked; Bytes(1, 3) has only c0 purchased and every
    /// level open.
    /// </summary>
    private static byte[] Bytes(int purchased, int unlockedLevels)
    {
        var d = new SaveData();
        for (int i = 0; i < 3; i++) d.cosmetics.Add(new SaveData.Cosmetic { name = "c" + i, purchased = i < purchased });
        for (int i = 0; i < 3; i++) d.levels.Add(new SaveData.Level { levelSceneName = "Level " + (i + 1), locked = i >= unlockedLevels });
        return SaveDataJson.ToAscii(SaveDataJson.Write(d));
    }

    /// <summary>
    /// Keeps the last version chosen, so one instance can serve several resolver calls if it is
    /// read after each.
    /// </summary>
    private sealed class Pick : ICloudVersionChooser
    {
        public CloudSave? Chosen;
        public void Choose(CloudSave version) => Chosen = version;
    }

    /// <summary>
    /// Outfits are compared first: 2 against 1 wins even with 0 levels against 3. With equal
    /// outfits the levels decide, and a full tie goes to the unmerged version.
    /// </summary>
    [Theory]
    // purchased outfits and unlocked levels of original and unmerged -> kept
    [InlineData(2, 0, 1, 3, "original")]
    [InlineData(1, 3, 2, 0, "unmerged")]
    [InlineData(1, 2, 1, 1, "original")]
    [InlineData(1, 1, 1, 2, "unmerged")]
    [InlineData(1, 1, 1, 1, "unmerged")]
    public void Conflict_choice(int cO, int lO, int cU, int lU, string kept)
    {
        var original = new CloudSave("Slot1", "o", Bytes(cO, lO));
        var unmerged = new CloudSave("Slot1", "u", Bytes(cU, lU));
        var pick = new Pick();
        GameServicesSession.ConflictResolver(pick, original, original.data, unmerged, unmerged.data);
        Assert.Same(kept == "original" ? original : unmerged, pick.Chosen);
        // A version without data loses whatever its counts would have said. In the second row the
        // unmerged save wins on outfits, 2 against 1, yet the original is kept here because the
        // other's bytes are null. The next call checks the mirror case.
        GameServicesSession.ConflictResolver(pick, original, original.data, unmerged, null);
        Assert.Same(original, pick.Chosen);
        GameServicesSession.ConflictResolver(pick, original, null, unmerged, unmerged.data);
        Assert.Same(unmerged, pick.Chosen);
    }

    [Fact]
    public void Sign_in_type_2_when_signed_in_does_not_call_the_services_and_type_1_does()
    {
        // Replaces the folder-backed client with one that counts its authenticate calls, which is
        // how the test tells a real request from a shortcut.
        var offline = new OfflineGameServices();
        _h.Services.Serve<IGameServicesClient>(offline);
        var first = _h.Services.PlayServices.SignIn(2);
        RunUntil(() => first.isDone);
        Assert.Equal((Status.success, "Logged in Successfully", 1), (first.status, first.message, offline.AuthenticateCalls));
        var again = _h.Services.PlayServices.SignIn(2);
        // Checked without running a frame: type 2 while signed in returns an operation that is
        // already finished, and the count stays at 1.
        Assert.True(again.isDone);
        Assert.Equal(1, offline.AuthenticateCalls);
        var forced = _h.Services.PlayServices.SignIn(1);
        RunUntil(() => forced.isDone);
        Assert.Equal((Status.success, 2), (forced.status, offline.AuthenticateCalls));
    }

    /// <summary>
    /// Mode 0 fails without asking, mode 2 asks but not again after a refusal, and mode 1 asks each
    /// time it is used here.
    /// </summary>
    [Fact]
    public void Local_sign_in_modes_ask_as_allowed()
    {
        var asked = new List<string>();
        var prompt = new AnsweringPrompt(asked, answer: false);
        _local.Prompt = prompt;
        var never = _h.Services.PlayServices.SignIn(0);
        RunUntil(() => never.isDone);
        Assert.Equal((Status.failed, GameServicesSession.DeclinedMessage, true), (never.status, never.message, never.declined));
        var once = _h.Services.PlayServices.SignIn(2);
        RunUntil(() => once.isDone);
        Assert.Equal(Status.failed, once.status);
        var onceMore = _h.Services.PlayServices.SignIn(2);
        RunUntil(() => onceMore.isDone);
        // Three sign-ins have run by now and only the first of mode 2 reached the prompt, so the
        // name appears once.
        Assert.Equal(new[] { "Tester" }, asked);
        // The earlier refusal does not bind mode 1: it asks a second time and this time gets a
        // yes, which makes two entries in the list.
        prompt.Answer = true;
        var always = _h.Services.PlayServices.SignIn(1);
        RunUntil(() => always.isDone);
        Assert.Equal((Status.success, 2), (always.status, asked.Count));
        // The sign-in is stored by the disk worker, so it must finish before a second client reads
        // the same folder. That client was never asked anything, so being authenticated shows the
        // answer was read back from disk.
        Assert.True(_local.Disk.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.True(new LocalGameServices(Path.Combine(_dir, "cloud"), new AchievementCatalogue()).IsAuthenticated);
    }

    [Theory]
    [InlineData("post a score")]
    [InlineData("delete a slot")]
    public void A_player_who_declined_signing_in_plays_on_without_warnings(string action)
    {
        _local.Prompt = new AnsweringPrompt(new List<string>(), answer: false);
        var declined = _h.Services.PlayServices.SignIn(1);
        RunUntil(() => declined.isDone);
        var warnings = new List<string>();
        // The lock keeps the list whole if a line is logged from the disk worker while this thread
        // logs too.
        Action<LogLevel, string> sink = (l, m) => { if (l >= LogLevel.Warning) lock (warnings) warnings.Add(m); };
        // Added after the refusal, so only warnings from the action itself count. The log is
        // shared by the process, hence the removal in the finally block even when an assert
        // throws.
        Log.AddSink(sink);
        try
        {
            if (action == "post a score") _h.Services.PlayServices.PostScoreToLeaderboard(150);
            else
            {
                // The delete still reports failure to its caller; what must not happen is a
                // warning in the log for a choice the player made.
                var delete = _h.Services.PlayServices.DeleteFromCloud("Slot1");
                RunUntil(() => delete.isDone);
                Assert.Equal(Status.failed, delete.status);
            }
            // Posting a score gives back nothing to wait on, so the test lets the disk and frames
            // run before it looks for warnings or a stored score.
            Settle();
        }
        finally { Log.RemoveSink(sink); }
        Assert.Empty(warnings);
        Assert.Empty(_local.Scores(AchievementIds.leaderboard_leaderboard));
    }

    /// <summary>
    /// Answers inside the call to Ask, so no frame passes between question and answer. Answer can
    /// be changed between sign-ins to play a player who changes their mind.
    /// </summary>
    private sealed class AnsweringPrompt : ISignInPrompt
    {
        private readonly List<string> _asked;
        public bool Answer;
        public AnsweringPrompt(List<string> asked, bool answer) { _asked = asked; Answer = answer; }
        public void Ask(string playerName, Action<bool> answer) { _asked.Add(playerName); answer(Answer); }
    }

    [Fact]
    public void Save_to_cloud_merges_then_commits_then_writes_locally()
    {
        SignIn();
        // Another machine won Level 2 in the cloud copy.
        var other = new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 2", highscore = 700, stars = 3 } } };
        // Nothing has been saved yet, so the folder for the cloud copy may not exist when the test
        // writes into it.
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFileOf("Slot1"))!);
        File.WriteAllBytes(CloudFileOf("Slot1"), SaveDataJson.ToAscii(SaveDataJson.Write(other)));
        // Each side now has a score the other lacks: 100 on the first level in the game, 700 on
        // Level 2 in the cloud. A merge must keep both, while plain overwriting would lose one.
        _h.Game.levels[0].highScore = 100;

        var routine = _h.Game.StartCoroutine(_profiles.SaveToCloudRoutine());
        RunUntil(() => _events.Count >= 3);
        // The local file comes last, after the merge, so it can hold the cloud's 700 as well.
        Assert.Equal(new[] { "cloud started Started", "cloud success Successfully saved to cloud", "local success" }, _events);
        Assert.Equal(700, _h.Game.levels[1].highScore);
        var cloud = SaveDataJson.FromCloudBytes(File.ReadAllBytes(CloudFileOf("Slot1")), "test");
        var local = new SaveData();
        Assert.True(_h.Services.SaveFolder.LocalLoad("Slot1", local));
        Assert.Equal((100, 700), (cloud.levels[0].highscore, cloud.levels[1].highscore));
        // Both files are written out again and compared as text, so any field that differs between
        // cloud and local fails, not just the scores.
        Assert.Equal(SaveDataJson.Write(cloud), SaveDataJson.Write(local));
    }

    [Fact]
    public void A_failed_cloud_save_still_writes_the_local_file()
    {
        _h.Services.Serve<IGameServicesClient>(new OfflineGameServices());
        _profiles.SaveToCloud();
        RunUntil(() => _events.Count >= 3);
        // The space at the end belongs to the failure message and must stay for the texts to
        // match.
        Assert.Equal(new[] { "cloud started Started", "cloud failed No saved game client ", "local success" }, _events);
        Assert.True(File.Exists(LocalFileOf("Slot1")));
        var delete = _h.Services.PlayServices.DeleteFromCloud("Slot1");
        var load = _h.Services.PlayServices.LoadFromCloud("Slot1", new SaveData());
        // No frame runs between these calls and their checks: without a saved game client both
        // operations have already failed when they are returned.
        Assert.Equal((Status.failed, "No Saved Game Client found"), delete.Result);
        Assert.Equal(Status.failed, load.status);
    }

    [Fact]
    public void Saves_of_one_slot_run_one_after_another()
    {
        SignIn();
        var order = new List<string>();
        // Wraps the signed-in client, so the saves really happen while their opens and commits are
        // noted in order.
        _h.Services.Serve<IGameServicesClient>(new RecordingServices(_local, order));
        var a = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        var b = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        var c = _h.Services.PlayServices.SaveToCloud("Slot2", new SaveData());
        RunUntil(() => a.isDone && b.isDone && c.isDone);
        Assert.All(new[] { a, b, c }, op => Assert.Equal(Status.success, op.status));
        var slot1 = order.Where(o => o.EndsWith("Slot1")).ToList();
        // The second save opens only after the first has committed. Were the opens to come
        // together, the second would merge with a version that lacks the first one's changes.
        Assert.Equal(new[] { "open Slot1", "commit Slot1", "open Slot1", "commit Slot1" }, slot1);
        // The other slot did not wait for them.
        Assert.True(order.IndexOf("open Slot2") < order.LastIndexOf("open Slot1"));
    }

    [Fact]
    public void A_changed_cloud_file_or_a_sync_copy_offers_both_versions_and_the_choice_wins()
    {
        SignIn();
        _h.Game.cosmetics.Add(new Cosmetic { name = "c0" });
        var first = _h.Services.PlayServices.LoadFromCloud("Slot1", new SaveData());
        RunUntil(() => first.isDone);
        // Loading and then saving makes this process the last writer of the file, so the bytes
        // written next count as a change from elsewhere.
        var save = _h.Services.PlayServices.SaveToCloud("Slot1", new SaveData());
        RunUntil(() => save.isDone);
        // Another machine rewrote the file since this process last wrote it: more outfits there, so it wins.
        File.WriteAllBytes(CloudFileOf("Slot1"), Bytes(2, 0));
        var seen = new SaveData();
        var load = _h.Services.PlayServices.LoadFromCloud("Slot1", seen);
        RunUntil(() => load.isDone);
        Assert.Equal(2, seen.cosmetics.Count(x => x.purchased));

        // A sync tool's copy beside it with fewer outfits loses, and is gone afterwards.
        string copy = Path.Combine(Path.GetDirectoryName(CloudFileOf("Slot1"))!, "Slot1 (conflicted copy).json");
        File.WriteAllBytes(copy, Bytes(1, 3));
        // Slot10 begins with the same letters as Slot1 but is a different slot. If it were taken
        // for a copy, its three outfits would win and the count of 2 below would fail.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(copy)!, "Slot10.json"), Bytes(3, 3));
        var again = new SaveData();
        var load2 = _h.Services.PlayServices.LoadFromCloud("Slot1", again);
        RunUntil(() => load2.isDone);
        // Its outfits lose, but the levels it unlocked are merged in: no version's progress is dropped.
        Assert.Equal((Status.success, 2, 3), (load2.status, again.cosmetics.Count(x => x.purchased), again.levels.Count(l => !l.locked)));
        Assert.False(File.Exists(copy));
        // The copy with more outfits wins and, merged with the stored levels, becomes the stored file.
        File.WriteAllBytes(copy, Bytes(3, 0));
        var load3 = _h.Services.PlayServices.LoadFromCloud("Slot1", new SaveData());
        RunUntil(() => load3.isDone);
        // Reads the file itself, not the loaded object: 3 outfits come from the copy, and the 3
        // open levels were kept from the load before, as this copy has none.
        var stored = SaveDataJson.FromCloudBytes(File.ReadAllBytes(CloudFileOf("Slot1")), "test");
        Assert.Equal((3, 3), (stored.cosmetics.Count(x => x.purchased), stored.levels.Count(l => !l.locked)));
    }

    [Fact]
    public void Start_up_picks_the_recent_slot_loads_it_signs_in_and_merges_the_cloud_copy()
    {
        // Collects the flag of each call, so the check below proves one call with false, not just
        // that the last one was false.
        var noSaves = new List<bool>();
        _profiles.onNoSaves += noSaves.Add;
        var older = new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = 10, stars = 1 } } };
        var newer = new SaveData { levels = { new SaveData.Level { levelSceneName = "Level 2", highscore = 20, stars = 2 } } };
        _h.Services.SaveFolder.LocalSave("Slot1", older);
        _h.Services.SaveFolder.LocalSave("Slot2", newer);
        // Write times are set by hand because two saves made one after the other could get times
        // too close to tell apart. Slot2 is a month newer, so it must be picked.
        File.SetLastWriteTime(LocalFileOf("Slot1"), new DateTime(2024, 1, 1));
        File.SetLastWriteTime(LocalFileOf("Slot2"), new DateTime(2024, 2, 1));
        Gorvale.Flow.UILoader.Announce(_h.World, "GlobalUI");
        RunUntil(() => _events.Contains("load success"));
        Assert.Equal(new[] { false }, noSaves);
        Assert.Equal("Slot2", _h.Game.activeSave);
        // The first level stays at 0, which shows that Slot1's score of 10 was not mixed into the
        // slot that was loaded.
        Assert.Equal((0, 20), (_h.Game.levels[0].highScore, _h.Game.levels[1].highScore));
        Assert.Equal(new[] { "signin started", "signin success", "load success" }, _events);
    }

    [Fact]
    public void A_first_sign_in_with_an_empty_cloud_copy_keeps_the_aiming_lesson_watched()
    {
        _h.Services.SaveFolder.LocalSave("Slot1", new SaveData { tutorialWatched = true, levels = { new SaveData.Level { levelSceneName = "Level 1", highscore = 300, stars = 3 } } });
        Gorvale.Flow.UILoader.Announce(_h.World, "GlobalUI");
        // Either ending of the cloud load is accepted, because the point is that local progress
        // survives whatever the empty cloud copy leads to.
        RunUntil(() => _events.Contains("load success") || _events.Contains("load failed"));
        Assert.True(_h.Game.tutorialWatched);
        Assert.Equal(300, _h.Game.levels[0].highScore);
    }

    /// <summary>
    /// Reaching the top is enough: 500 beats 400 and 400 ties with it, so both unlock, while 300
    /// falls short.
    /// </summary>
    [Theory]
    // posted total, scores already on the board -> king of kings unlocked
    [InlineData(500L, new long[] { 400, 100 }, true)]
    [InlineData(400L, new long[] { 400 }, true)]
    [InlineData(300L, new long[] { 400 }, false)]
    public void King_of_kings_and_ranks(long posted, long[] others, bool king)
    {
        SignIn();
        var boards = new Dictionary<string, Dictionary<string, long>> { [AchievementIds.leaderboard_leaderboard] = others.Select((v, i) => ("rival" + i, v)).ToDictionary(p => p.Item1, p => p.Item2) };
        // Rivals are written directly to the board's file, as scores from other players would be
        // found there.
        CloudFile.Write(Path.Combine(_dir, "cloud", "leaderboard.json"), boards);
        _h.Services.PlayServices.PostScoreToLeaderboard(posted);
        Settle();
        var state = _local.Achievements().Single(a => a.definition.id == AchievementIds.achievement_king_of_kings).state;
        Assert.Equal(king, state.unlocked);
        var scores = _local.Scores(AchievementIds.leaderboard_leaderboard);
        Assert.Equal(scores.Select(s => s.value).OrderByDescending(v => v), scores.Select(s => s.value));
        Assert.Equal(1, scores[0].rank);
        // Equal scores share a rank, so 400 and 400 are both first instead of first and second.
        if (posted == others[0]) Assert.Equal(new[] { 1, 1 }, scores.Select(s => s.rank));
    }

    [Fact]
    public void Incremental_achievements_count_to_their_totals()
    {
        SignIn();
        // Twelve steps are sent but the count stops at 10 and unlocks, so steps beyond the total
        // are dropped.
        for (int i = 0; i < 12; i++) _h.Services.PlayServices.IncrementAchievement(AchievementIds.achievement_bungle_flinger, 1);
        // The same 10 steps leave this one locked, since its total is higher.
        _h.Services.PlayServices.IncrementAchievement(AchievementIds.achievement_peekaboo, 10);
        _h.Services.PlayServices.UnlockAchievement(AchievementIds.achievement_with_haste, reveal: false);
        // An id missing from the catalogue must neither throw nor disturb the achievements counted
        // around it.
        _h.Services.PlayServices.IncrementAchievement("achievement_unknown", 1);
        for (int i = 0; i < 5; i++) _h.World.Frame(GameHarness.FrameSeconds);
        var all = _local.Achievements().ToDictionary(a => a.definition.id, a => a.state);
        Assert.Equal((10, true), (all[AchievementIds.achievement_bungle_flinger].steps, all[AchievementIds.achievement_bungle_flinger].unlocked));
        Assert.Equal((10, false), (all[AchievementIds.achievement_peekaboo].steps, all[AchievementIds.achievement_peekaboo].unlocked));
        Assert.True(all[AchievementIds.achievement_with_haste].unlocked);
    }

    [Fact]
    public void Achievements_stay_in_memory_until_a_flush_which_merges_with_the_folder()
    {
        SignIn();
        string file = Path.Combine(_dir, "cloud", "achievements.json");
        // Lets the writes of the sign-in finish first, so they cannot mix with what is checked
        // below.
        Settle();
        for (int i = 0; i < 3; i++) _h.Services.PlayServices.IncrementAchievement(AchievementIds.achievement_bungle_flinger, 1);
        _h.Services.PlayServices.IncrementAchievement(AchievementIds.achievement_peekaboo, 2);
        Settle();
        Assert.False(File.Exists(file));

        // Meanwhile another computer wrote its own peekaboo and flinger steps: they add to this one's.
        CloudFile.Write(file, new Dictionary<string, LocalAchievementState>
        {
            [AchievementIds.achievement_peekaboo] = new() { steps = 5, revealed = true, devices = new() { ["other"] = 5 } },
            [AchievementIds.achievement_bungle_flinger] = new() { steps = 1, revealed = true, devices = new() { ["other"] = 1 } },
        });
        // Read after the worker is idle, so the difference at the end counts only jobs queued by
        // the two flushes.
        long writesBefore = _local.Disk.Completed;
        _h.Services.PlayServices.Flush();
        _h.Services.PlayServices.Flush(); // nothing new: no second write
        Settle();
        var stored = CloudFile.Read<Dictionary<string, LocalAchievementState>>(file);
        // The counts are added, not replaced by the larger: flinger 3 here and 1 there give 4,
        // peekaboo 2 and 5 give 7.
        Assert.Equal((4, 7), (stored[AchievementIds.achievement_bungle_flinger].steps, stored[AchievementIds.achievement_peekaboo].steps));
        Assert.Equal(1, _local.Disk.Completed - writesBefore);
    }

    /// <summary>
    /// Hands itself out as the saves client, so calls pass through here on their way to the inner
    /// one. An entry is added when a call is made, before it is forwarded, so the list shows the
    /// order of requests and not of completions.
    /// </summary>
    private sealed class RecordingServices : ForwardingGameServices, ICloudSaves
    {
        private readonly List<string> _order;
        public RecordingServices(IGameServicesClient inner, List<string> order) : base(inner) => _order = order;
        public override ICloudSaves? SavedGames => this;
        public void OpenManual(string name, CloudReadSource source, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
        { _order.Add("open " + name); Inner.SavedGames!.OpenManual(name, source, onConflict, completed); }
        public void OpenAutomatic(string name, CloudReadSource source, Action<CloudRequestStatus, CloudSave?> completed) => Inner.SavedGames!.OpenAutomatic(name, source, completed);
        public void ReadData(CloudSave save, Action<CloudRequestStatus, byte[]> completed) => Inner.SavedGames!.ReadData(save, completed);
        public void Commit(CloudSave save, byte[] data, Action<CloudRequestStatus, CloudSave?> completed)
        { _order.Add("commit " + save.name); Inner.SavedGames!.Commit(save, data, completed); }
        public void Delete(CloudSave save) => Inner.SavedGames!.Delete(save);
    }
}
