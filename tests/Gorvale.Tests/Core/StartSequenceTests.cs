/*
 * Times the sequence that runs between loading a level and its state becoming started, and checks
 * what can hold it up or follow it. A test loads a level, hooks the level's events, then advances
 * simulated time through frames or Step. Effects on the camera, animations, book and achievements
 * are read back as strings from the harness's Recorder. The configure callback sets the game state
 * before the level is loaded.
 */
using Gorvale.Core;
using Gorvale.Kinds;
using static Gorvale.Core.LevelManager;

namespace Gorvale.Tests.Core;

public sealed class StartSequenceTests
{
    /// <summary>
    /// Counts simulated time from the call, not from the load. It gives up at 20 s, so a level that
    /// never starts returns about 20 and fails the caller's range check instead of hanging.
    /// </summary>
    private static float SecondsUntilStarted(GameHarness h)
    {
        float t = 0f;
        while (h.Level.levelState != LevelState.started && t < 20f)
        {
            h.World.Frame(GameHarness.FrameSeconds);
            t += GameHarness.FrameSeconds;
        }
        return t;
    }

    [Theory]
    [InlineData(false, 2.95f, 3.05f)]
    [InlineData(true, 0.35f, 0.42f)]
    public void The_level_becomes_playable_after_the_start_sequence(bool retrying, float min, float max)
    {
        using var h = new GameHarness(configure: g => g.retryingLevel = retrying);
        var tasks = new List<string>();
        h.LoadLevel(2);
        // The handler is added after the load and still receives all three tasks, so none of them
        // may be raised during LoadLevel itself.
        h.Level.startSequenceTask += tasks.Add;
        Assert.InRange(SecondsUntilStarted(h), min, max);
        Assert.Equal(new[] { "textFade", "showPoopUI", "levelStarted" }, tasks);
        // The stored index counts from zero, so level 2 gives 1.
        Assert.Equal(1, h.Game.lastLevelSelectedIndex);
        // Level 2 queues two Mr Browns: the last goes first.
        Assert.Equal("mrBrown 1", h.Controller.GetActivePoop()!.Name);
        Assert.True(h.Recorder.Has("trigger CameraController ShowGameCamera"));
        Assert.True(h.Recorder.Has("anim Bum sit"));
    }

    [Fact]
    public void A_level_introducing_a_locked_kind_waits_for_the_book()
    {
        // Level 5 introduces the slipper.
        using var h = Powers.PowerLevels.Harness();
        h.Game.poops[1].unlocked = false;
        // The recorder stands in as the book, which logs its opening and lets the test decide when
        // it closes.
        h.Services.Serve<IBookOfPoo>(h.Recorder);
        int continued = 0;
        h.LoadLevel(5);
        h.Level.onLevelContinue += () => continued++;
        // With the next step this places the opening of the book between 1.9 and 2.1 s after the
        // load.
        h.Step(1.9f);
        Assert.False(h.Recorder.Has("book 1"));
        h.Step(0.2f);
        Assert.True(h.Recorder.Has("book 1"));
        Assert.True(h.Game.poops[1].unlocked);
        Assert.True(h.Recorder.Has("unlock achievement_slipper"));
        // Ten seconds is far beyond the usual 3 s start, so a level still in the loaded state is
        // held by the open book.
        h.Step(10f);
        Assert.Equal(LevelState.loaded, h.Level.levelState);
        h.Recorder.CloseBook();
        Assert.Equal(1, continued);
        Assert.InRange(SecondsUntilStarted(h), 1.95f, 2.05f);
        // Closing the book again must not raise onLevelContinue a second time.
        h.Recorder.CloseBook();
        Assert.Equal(1, continued);
    }

    [Fact]
    public void The_first_level_introduces_Mr_Brown_who_starts_locked_in_the_shipped_game_state()
    {
        var path = Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json");
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        var poops = FindArray(shipped, "poops")!;
        var brown = poops.First(p => p!["type"]!.GetValue<string>() == "mrBrown")!;
        // An absent "unlocked" entry counts as locked.
        Assert.False(brown["unlocked"]?.GetValue<bool>() ?? false);

        using var h = new GameHarness(configure: g => g.poops[0].unlocked = false);
        h.LoadLevel(1);
        Assert.Equal(PooType.mrBrown, h.Level.pooToUnlock);
        h.Step(2.1f);
        Assert.True(h.Recorder.Has("unlock achievement_mr_brown"));
        Assert.True(h.Game.poops[0].unlocked);
    }

    /// <summary>
    /// Searches depth first in document order and returns the first array stored under the key, or
    /// null if there is none. A match whose value is not an array is searched inside like any other
    /// value.
    /// </summary>
    private static System.Text.Json.Nodes.JsonArray? FindArray(System.Text.Json.Nodes.JsonNode node, string key)
    {
        if (node is System.Text.Json.Nodes.JsonObject o)
            foreach (var (k, v) in o)
            {
                if (k == key && v is System.Text.Json.Nodes.JsonArray a) return a;
                if (v != null && FindArray(v, key) is { } found) return found;
            }
        if (node is System.Text.Json.Nodes.JsonArray arr)
            foreach (var v in arr)
                if (v != null && FindArray(v, key) is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    [InlineData(1, true, false)]
    public void A_hint_is_recommended_at_the_set_retry_count_once_per_period(int retries, bool allowed, bool recommended)
    {
        using var h = new GameHarness(configure: g => { g.levelRetryCount = retries; g.levelRetryCountHintShow = 2; });
        int shown = 0;
        h.LoadLevel(1);
        h.Game.canShowHint = allowed;
        h.Level.onHintRecommendation += () => shown++;
        h.Step(8f);
        Assert.Equal(recommended ? 1 : 0, shown);
        // A recommendation uses up the permission. With the threshold at 2, the first row ends
        // false, the second was false already, and the third, with one retry, keeps true.
        Assert.Equal(allowed && !recommended, h.Game.canShowHint);
    }
}
