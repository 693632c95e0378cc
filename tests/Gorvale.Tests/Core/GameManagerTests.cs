/*
 * Checks how the game manager chooses the scene to play, unlocks levels and poops, merges saved
 * progress, resets itself and runs its timers. Each test gets a new harness with three Act 1
 * levels, of which only the first starts unlocked, and changes that state before calling the
 * manager. Scene loads are not carried out but read back from the recorder's calls. Time moves
 * only when a test steps frames.
 */
using Gorvale.Core;
using Gorvale.Kinds;

namespace Gorvale.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    private GameManager Game => _h.Game;

    /// <summary>
    /// The second row selects locked Level 3, and Level 2 is loaded in its place; with every level
    /// locked nothing loads. The last two rows open an act, by a change of act or a new session:
    /// the act's scene loads first and the selected level itself becomes the next one.
    /// </summary>
    [Theory]
    // newSession, selected level index, its act, locked levels (by index) -> scene loaded, next level scene
    [InlineData(false, 1, Act.Act1, "", "load Level 2", "Level 3")]
    [InlineData(false, 2, Act.Act1, "2", "load Level 2", "Credits")]
    [InlineData(false, 2, Act.Act1, "0,1,2", "", "Credits")]
    [InlineData(false, 1, Act.Act2, "", "load Act2", "Level 2")]
    [InlineData(true, 0, Act.Act1, "", "load Act1", "Level 1")]
    public void PlayLevel_branches(bool newSession, int selected, Act act, string locked, string load, string next)
    {
        // Replaces the harness's own locks, so each row states the full set: "2" locks only the
        // third level, "0,1,2" all three.
        for (int i = 0; i < Game.levels.Count; i++) Game.levels[i].locked = locked.Split(',').Contains(i.ToString());
        Game.newSession = newSession;
        Game.levels[selected].act = act;
        Game.PlayLevel(Game.levels[selected]);

        // The selected level stays current even when another scene, or none, was loaded.
        Assert.Same(Game.levels[selected], Game.currentLevel);
        Assert.Equal(next, Game.nextLevel!.levelSceneName);
        var loads = _h.Recorder.Calls.Where(c => c.StartsWith("load ")).ToList();
        Assert.Equal(load.Length == 0 ? Array.Empty<string>() : new[] { load }, loads);
        // The session mark is used up by the call in the last row too, so an act opening is not
        // repeated for it.
        Assert.False(Game.newSession);
        Assert.Equal(act, Game.currentAct);
    }

    [Fact]
    public void Watching_a_play_goes_straight_to_its_level_and_the_act_s_opening_waits_for_the_player_s_own_play()
    {
        Game.newSession = true;
        var level = Game.levels[1];
        level.act = Act.Act2;
        // A lock, a new act and a new session would each turn an ordinary play aside, so all three
        // are set to show that watching passes them by.
        level.locked = true;
        _h.Services.Replays.Watch(new PlayRecording { Level = "Level 2", Victory = true });
        Game.PlayLevel(level);
        Assert.Equal(new[] { "load Level 2" }, _h.Recorder.Calls.Where(c => c.StartsWith("load ")));
        // Watching must leave the mark standing, or the player's own play below would lose the
        // act's opening.
        Assert.True(Game.newSession);

        // Taking the watched play ends the watch, so the same call to PlayLevel follows the
        // ordinary path again.
        _h.Services.Replays.TakeWatch("Level 2");
        level.locked = false;
        Game.PlayLevel(level);
        Assert.Equal("load Act2", _h.Recorder.Calls.Last(c => c.StartsWith("load ")));
    }

    [Fact]
    public void A_retry_then_the_map_then_play_starts_a_fresh_attempt()
    {
        Game.newSession = false;
        _h.LoadLevel(1);
        _h.Step(3.5f);
        _h.Level.RetryLevel(false);
        Assert.True(Game.retryingLevel);
        Assert.Equal(1, Game.levelRetryCount);
        // Set by hand so that the return to zero below shows a real reset.
        Game.levelHintCount = 2;
        // Choosing the level that is already current still counts as a fresh attempt, unlike a
        // retry.
        Game.PlayLevel(Game.levels[0]); // as the map does
        Assert.False(Game.retryingLevel);
        Assert.Equal(0, Game.levelRetryCount);
        Assert.Equal(0, Game.levelHintCount);
    }

    [Fact]
    public void After_the_last_level_the_next_is_the_credits_entry()
    {
        Game.currentLevel = Game.levels[2];
        Game.SetNextLevel();
        var credits = Game.nextLevel!;
        // The credits entry is kept out of the level list, so code that walks the list does not
        // meet it.
        Assert.DoesNotContain(credits, Game.levels);
        Assert.Equal(("Credits", "Credits", Act.Act4, false, 0), (credits.levelName, credits.levelSceneName, credits.act, credits.locked, credits.levelNumber));
        Assert.Empty(credits.achievements);
    }

    /// <summary>
    /// From index 0 the next is 1. From the last, index 2, it stays at 2. A level that is not in
    /// the list gives -1, and one past that is the first entry.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(-1, 0)]
    public void UnlockNextLevel_unlocks_the_following_entry_clamped(int current, int unlocked)
    {
        // With everything locked beforehand, the entry found open at the end must be the one this
        // call unlocked.
        foreach (var l in Game.levels) l.locked = true;
        Game.currentLevel = current < 0 ? new Level { levelSceneName = "elsewhere" } : Game.levels[current];
        Game.UnlockNextLevel();
        Assert.Equal(new[] { unlocked }, Enumerable.Range(0, 3).Where(i => !Game.levels[i].locked));
    }

    [Fact]
    public void UnlockPoop_returns_the_page_or_minus_one()
    {
        // The page is the poop's index in the list, which the harness fills in enum order.
        // Removing entry 5 takes out the type asked for next, so that lookup finds nothing.
        Assert.Equal(4, Game.UnlockPoop(PooType.nutJob));
        Assert.True(Game.poops[4].unlocked);
        Game.poops.RemoveAt(5);
        Assert.Equal(-1, Game.UnlockPoop(PooType.apoomination));
    }

    /// <summary>
    /// Builds a save with one entry for a known level and one for "Nowhere", which matches no level
    /// and must not be added. Null achievements stay null, standing for a save without that list.
    /// </summary>
    private static SaveData Snapshot(int stars, int score, bool locked, string[]? achievements, string cosmetic, bool unlocked, bool tutorial) => new()
    {
        tutorialWatched = tutorial,
        levels = { new SaveData.Level { levelSceneName = "Level 1", stars = stars, highscore = score, locked = locked, achievements = achievements?.ToList() },
                   new SaveData.Level { levelSceneName = "Nowhere", stars = 3, highscore = 999 } },
        poops = { new SaveData.Poop { pooType = PooType.behemoth, cosmetic = cosmetic, unlocked = unlocked } },
        cosmetics = { new SaveData.Cosmetic { name = "Crown", unlocked = unlocked, purchased = false } },
    };

    /// <summary>
    /// The flag decides only whose cosmetic wins: the local one when true, the saved one when
    /// false. All other expectations are the same for both rows.
    /// </summary>
    [Theory]
    [InlineData(false, "Saved hat")]
    [InlineData(true, "Local hat")]
    public void Rehydrate_never_loses_progress(bool beforeCloudSave, string cosmetic)
    {
        // Local progress is ahead of the save in stars (2 against 1), score (300 against 100) and
        // lock, so a plain copy of the save would lose all three.
        var level = Game.levels[0];
        (level.stars, level.highScore, level.locked, level.achievements) = (2, 300, false, new List<string> { "a", "b" });
        Game.poops[3].cosmetic = "Local hat";
        Game.poops[3].unlocked = true;
        Game.cosmetics.Add(new Cosmetic { name = "Crown", purchased = true });
        Game.tutorialWatched = false;

        Game.RehydrateGameManagerWithSaveData(Snapshot(1, 100, true, new[] { "x", "y" }, "Saved hat", false, true), beforeCloudSave);

        Assert.Equal((2, 300, false), (level.stars, level.highScore, level.locked));
        Assert.Equal(new[] { "x", "y" }, level.achievements); // equal counts take the saved list
        Assert.Equal(cosmetic, Game.poops[3].cosmetic);
        Assert.True(Game.poops[3].unlocked);
        // The purchase exists only locally and survives a save that says otherwise.
        Assert.Equal((true, false), (Game.cosmetics[0].purchased, Game.cosmetics[0].unlocked));
        Assert.True(Game.tutorialWatched);
        // The save's "Nowhere" entry was ignored, not appended.
        Assert.Equal(3, Game.levels.Count);
        // An empty copy (a first sign-in's cloud) never clears a mark set here.
        Game.RehydrateGameManagerWithSaveData(new SaveData(), beforeCloudSave);
        Assert.True(Game.tutorialWatched);
    }

    [Fact]
    public void Rehydrate_raises_and_unlocks_and_keeps_the_longer_award_list()
    {
        var level = Game.levels[1];
        level.achievements = new List<string> { "a", "b", "c" };
        var data = Snapshot(3, 900, false, null, "", true, false);
        // Points the entry at Level 2, which starts locked, so the unlocking can be seen.
        data.levels[0].levelSceneName = "Level 2";
        Game.RehydrateGameManagerWithSaveData(data, false);
        Assert.Equal((3, 900, false), (level.stars, level.highScore, level.locked));
        // A missing saved list leaves the local one alone. The four-entry list below is longer
        // than the local three and replaces it.
        Assert.Equal(new[] { "a", "b", "c" }, level.achievements);
        data.levels[0].achievements = new List<string> { "1", "2", "3", "4" };
        Game.RehydrateGameManagerWithSaveData(data, false);
        Assert.Equal(4, level.achievements.Count);
    }

    [Fact]
    public void The_fresh_snapshot_resets_progress()
    {
        // The snapshot already holds the starting state here, before the changes below, and the
        // reset goes back to it.
        Assert.Equal(3, Game.initialGameManagerData.levels.Count);
        Game.levels[0].highScore = 77;
        Game.levels[2].locked = false;
        Game.poops[2].unlocked = true;
        Game.tutorialWatched = true;
        Game.InitializeGameManagerData();
        Assert.Equal((0, true, false, false), (Game.levels[0].highScore, Game.levels[2].locked, Game.poops[2].unlocked, Game.tutorialWatched));
    }

    [Fact]
    public void A_second_game_manager_removes_itself_and_the_first_keeps_working()
    {
        var second = new GameManager();
        _h.World.CreateObject("Managers again", _h.World.GetOrCreateScene("Managers")).AddComponent(second);
        // Gives the second manager a frame to notice the first and for its removal to take effect.
        _h.World.Frame(GameHarness.FrameSeconds);
        Assert.Same(Game, _h.Services.Game);
        Assert.True(second.IsDestroyed);
        Assert.Equal(3, Game.levels.Count);
    }

    [Fact]
    public void SpeedUpTime_during_SlowTime_starts_where_the_slowdown_reached()
    {
        var seen = new List<float>();
        Action<float> listener = seen.Add;
        _h.Services.SlowMotion.Changed += listener;
        try
        {
            Game.SlowTime();
            _h.Step(0.2f);
            float reached = Game.timeScale;
            // Confirms that the slowdown is caught part way; at either end of the ramp the next
            // check would prove little.
            Assert.InRange(reached, 0.15f, 0.9f);
            Game.SpeedUpTime();
            _h.World.Frame(GameHarness.FrameSeconds);
            // One frame may raise the scale by no more than 0.05. Starting again from the bottom
            // would fall below the reached value, and jumping to full speed would exceed the
            // range.
            Assert.InRange(Game.timeScale, reached, reached + 0.05f);
            _h.Step(0.5f);
            Assert.Equal(1f, Game.timeScale);
            Assert.Null(Game.slowTime);
            Assert.Equal(1f, seen[^1]);
            // No announced value went below the floor of 0.1.
            Assert.True(seen.Min() >= 0.1f);
        }
        finally { _h.Services.SlowMotion.Changed -= listener; }
    }

    [Fact]
    public void The_hint_recommendation_is_allowed_again_every_ten_minutes()
    {
        Game.canShowHint = false;
        // Stops one second short of the 600 second interval; the next two seconds carry the clock
        // past it.
        _h.Step(599f);
        Assert.False(Game.canShowHint);
        _h.Step(2f);
        Assert.True(Game.canShowHint);
    }
}
