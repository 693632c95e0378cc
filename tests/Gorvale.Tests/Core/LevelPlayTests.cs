/*
 * Tests the level manager alone, in a scene built by hand instead of loaded from content.
 * MakeLevel makes a manager with no poops to wait for, and EndWith sets score and dunks, then runs
 * one frame in which the level can end. The results are read from three places: the manager
 * itself, the level records in _h.Game.levels, and the log of outside calls in _h.Recorder. Tests
 * of counting-in and timers hold the manager in the paused state, or step the world, so that it
 * doesn't end at once.
 */
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using static Gorvale.Core.LevelManager;

namespace Gorvale.Tests.Core;

public sealed class LevelPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so records and logged
    /// calls never carry over.
    /// </summary>
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A level with an empty queue: every spawned poop (none) is idle, so it ends once started and counted.</summary>
    private LevelManager MakeLevel(Action<LevelManager>? configure = null)
    {
        var scene = _h.World.GetOrCreateScene("Test level");
        var pm = _h.World.CreateObject("PoopManager", scene).AddComponent<PoopManager>();
        var lm = new LevelManager
        {
            poopManager = pm,
            pointsRequiredForOneStar = 100, pointsRequiredForTwoStars = 200, pointsRequiredForThreeStars = 300,
            totalPoopsRequiredToWin = 1, pointsConfirmDelay = 1f, pointAddDuration = 0.5f,
        };
        // Runs before the manager joins the world, so a test's overrides are in place from its
        // first frame.
        configure?.Invoke(lm);
        _h.World.CreateObject("LevelManager", scene).AddComponent(lm);
        return lm;
    }

    /// <summary>
    /// Returns null if the level did not end within the one frame, so comparing with an expected
    /// tuple also proves that it ended.
    /// </summary>
    private (int points, bool victory, string name)? EndWith(LevelManager lm, float points, int dunks)
    {
        (int, bool, string)? end = null;
        lm.onLevelEnd += (p, v, n) => end = (p, v, n);
        // Written straight to the confirmed score: with nothing left to count in, the end need not
        // wait for it.
        lm.points = points;
        lm.poopsInBucket = dunks;
        lm.levelState = LevelState.started;
        _h.World.Frame(GameHarness.FrameSeconds);
        return end;
    }

    /// <summary>
    /// Thresholds are 100, 200 and 300. 199.6 rounds to 200 and earns two stars, 99.4 rounds to 99
    /// and earns none, and 2.5 shows as 2, as rounding a half to the even number gives.
    /// </summary>
    [Theory]
    [InlineData(99.4f, 1, 0, 99)]
    [InlineData(199.6f, 1, 2, 200)]   // stars go by the whole score shown, never by a fraction under it
    [InlineData(200f, 1, 2, 200)]
    [InlineData(300f, 1, 3, 300)]
    [InlineData(2.5f, 1, 0, 2)]
    public void Stars_come_from_each_threshold_reached(float points, int dunks, int stars, int shownPoints)
    {
        var lm = MakeLevel();
        var end = EndWith(lm, points, dunks);
        Assert.Equal((shownPoints, true, "Level 1"), end);
        Assert.Equal(stars, lm.stars);
        Assert.Equal(LevelState.ended, lm.levelState);
    }

    /// <summary>
    /// 400 points would pass the three-star mark of 300, but one dunk of the two required decides
    /// it.
    /// </summary>
    [Fact]
    public void Too_few_dunks_fail_despite_points_and_nothing_is_stored()
    {
        var lm = MakeLevel(l => l.totalPoopsRequiredToWin = 2);
        var end = EndWith(lm, 400f, 1);
        Assert.Equal((400, false, "Level 1"), end);
        var record = _h.Game.levels[0];
        Assert.Equal(0, record.highScore);
        Assert.Equal(0, record.stars);
        Assert.True(_h.Game.levels[1].locked);
        Assert.False(_h.Recorder.Has("save"));
        Assert.True(_h.Recorder.Has("failed Level 1"));
        Assert.False(_h.Recorder.Has("outfit drop"));
    }

    /// <summary>
    /// The better score and stars of the record survive a weaker win (250 points, two stars), while
    /// its achievements are replaced by this run's, so "old" goes.
    /// </summary>
    [Fact]
    public void A_win_updates_the_record_and_reports_in_order()
    {
        var record = _h.Game.levels[0];
        record.highScore = 500;
        record.stars = 3;
        record.achievements = new List<string> { "old" };
        _h.Game.levels[2].highScore = 40;
        var lm = MakeLevel();
        lm.AddAchievement("VELOSHITY");
        EndWith(lm, 250f, 1);

        Assert.Equal(500, record.highScore);
        Assert.Equal(3, record.stars);
        Assert.Equal(new[] { "VELOSHITY", "DUNKER!" }, record.achievements);
        Assert.False(_h.Game.levels[1].locked);
        // The record already held a win, so this one must not advance the progress count again.
        Assert.False(_h.Recorder.Has("increment achievement_halfway_outhouse 1"));
        var calls = _h.Recorder.Calls;
        // The posted total adds up the levels' best scores: 500 kept here plus 40 on the third
        // level. This run's 250 plays no part.
        int post = calls.IndexOf("post leaderboard_leaderboard 540");
        // IndexOf gives -1 for a missing call, which would let the order check below pass by
        // itself.
        Assert.True(post >= 0);
        Assert.True(calls.IndexOf("save") > post);
        Assert.Equal("outfit drop", calls[^1]);
    }

    [Fact]
    public void A_first_win_counts_the_progress_achievements_once()
    {
        var lm = MakeLevel();
        EndWith(lm, 120f, 1);
        Assert.Equal(120, _h.Game.levels[0].highScore);
        Assert.Equal(1, _h.Game.levels[0].stars);
        Assert.Equal(1, _h.Recorder.Count("increment achievement_halfway_outhouse 1"));
        Assert.Equal(1, _h.Recorder.Count("increment achievement_master_poop_flinger 1"));
    }

    /// <summary>
    /// The last dunk row shows that four dunks earn no award. Two flies and five planks earn
    /// theirs, one fly and four planks do not.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 0, "TRIPLE DUNK!")]
    [InlineData(2, 1, 0, 0, "TWINS!|EXTERMINATOR!")]
    [InlineData(1, 0, 2, 5, "DUNKER!|FLY SWATTER!|BOING!")]
    [InlineData(1, 0, 1, 4, "DUNKER!")]
    [InlineData(4, 0, 0, 0, "")]
    public void Awards_at_victory(int dunks, int vermin, int flies, int planks, string expected)
    {
        var lm = MakeLevel(l => l.totalPoopsRequiredToWin = 1);
        lm.verminKilled = vermin;
        lm.fliesKilled = flies;
        lm.planksHit = planks;
        EndWith(lm, 10f, dunks);
        Assert.Equal(expected, string.Join("|", _h.Game.levels[0].achievements));
    }

    /// <summary>
    /// The 100 points wait 1 s, then count in over 0.5 s, so 0.25 s later about half has moved. The
    /// wide range allows for whole frames.
    /// </summary>
    [Fact]
    public void A_gain_during_counting_in_stops_it_and_restarts_the_delay()
    {
        var lm = MakeLevel();
        lm.levelState = LevelState.paused; // keeps the end check out of the way
        var changes = new List<int>();
        lm.onTempPointsChange += changes.Add;
        lm.AddPoints(100);
        Assert.True(_h.RunUntil(() => lm.confirmingPoints, 2f));
        _h.Step(0.25f);
        Assert.InRange(lm.points, 30f, 70f);
        lm.AddPoints(10);
        Assert.False(lm.confirmingPoints);
        Assert.Equal(lm.pointsConfirmDelay, lm.pointsConfirmDelayTemp);
        float before = lm.points;
        // Just short of the 1 s delay, so a count that had carried on would show here.
        _h.Step(0.9f);
        Assert.Equal(before, lm.points);
        Assert.True(_h.RunUntil(() => lm.tempPoints == 0f && !lm.confirmingPoints, 3f));
        Assert.Equal(110f, lm.points, 3);
        Assert.Equal(0, changes[^1]);
    }

    /// <summary>
    /// After 1.2 s the delay has passed and 0.2 s of the 0.5 s count has run, so the level must
    /// still be open though its dunk is made.
    /// </summary>
    [Fact]
    public void The_end_waits_until_the_points_are_counted_in()
    {
        var lm = MakeLevel();
        var allocated = 0;
        lm.onTempPointsAllocated += () => allocated++;
        lm.poopsInBucket = 1;
        lm.levelState = LevelState.started;
        lm.AddPoints(150);
        (int, bool, string)? end = null;
        lm.onLevelEnd += (p, v, n) => end = (p, v, n);
        _h.Step(1.2f);
        Assert.Null(end);
        Assert.True(_h.RunUntil(() => end != null, 2f));
        Assert.Equal(1, allocated);
        Assert.Equal((150, true, "Level 1"), end);
        Assert.Equal(1, lm.stars);
    }

    [Fact]
    public void Constipated_after_a_minute_without_a_fling_once()
    {
        var lm = MakeLevel();
        // Keeps the empty queue from ending the level; the minute is still counted in this state.
        lm.levelState = LevelState.paused;
        _h.Step(59.9f);
        Assert.DoesNotContain("Constipated", lm.achievements);
        _h.Step(5f);
        Assert.Equal(new[] { "Constipated" }, lm.achievements);
        Assert.Equal(1, _h.Recorder.Count("unlock achievement_constipated"));
    }

    [Fact]
    public void Pause_after_the_end_is_ignored_and_resume_needs_a_pause()
    {
        var lm = MakeLevel();
        lm.ResumeLevel();
        Assert.Equal(LevelState.loaded, lm.levelState);
        lm.PauseLevel();
        Assert.Equal(LevelState.paused, lm.levelState);
        Assert.True(_h.Recorder.Has("volume MusicVolume -8"));
        lm.ResumeLevel();
        Assert.Equal(LevelState.started, lm.levelState);
        EndWith(lm, 100f, 1);
        lm.PauseLevel();
        Assert.Equal(LevelState.ended, lm.levelState);
    }

    /// <summary>
    /// "A" is added twice but handed out once, so the third draw is empty. Sorting before the
    /// comparison leaves the order of the draws open.
    /// </summary>
    [Fact]
    public void Award_texts_are_handed_out_once_each_then_empty()
    {
        var lm = MakeLevel();
        foreach (var a in new[] { "A", "B", "A" }) lm.AddAchievement(a);
        var drawn = new[] { lm.GetAndClearAchievementText(), lm.GetAndClearAchievementText(), lm.GetAndClearAchievementText() };
        Assert.Equal(new[] { "", "A", "B" }, drawn.OrderBy(s => s));
    }

    [Fact]
    public void Retry_and_next_level_drive_the_counters_and_the_loader()
    {
        var lm = MakeLevel();
        lm.RetryLevel(false);
        Assert.True(_h.Recorder.Has("load Level 1"));
        Assert.True(_h.Recorder.Has("replay Level 1 False"));
        Assert.Equal(1, _h.Game.levelRetryCount);
        Assert.True(_h.Game.retryingLevel);
        _h.Game.currentAct = Act.Act1;
        _h.Game.SetNextLevel();
        // No win has unlocked the second level here, so the test does it before moving on.
        _h.Game.levels[1].locked = false;
        lm.GoToNextLevel();
        Assert.Equal(0, _h.Game.levelRetryCount);
        Assert.False(_h.Game.retryingLevel);
        Assert.True(_h.Recorder.Has("load Level 2"));
    }
}
