/*
 * Drives the closing level in the in-process harness, from its start through scrolling, flinging,
 * losing poops, pausing and retrying to the finish. LoadEnd puts the "End" scene and its interface
 * in place by hand, and StartEnd goes on until the level has started; most tests begin with one of
 * them. They then act on the level manager, the drag controller or object positions, step
 * simulated time and read the state, the interface and the calls noted by the harness's recorder.
 */
using Gorvale.Core;
using Gorvale.EndGame;
using Gorvale.Kinds;
using Gorvale.Poops;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;
using static Gorvale.Core.LevelManager;

namespace Gorvale.Tests.EndGame;

public sealed class EndLevelTests
{
    /// <summary>A harness whose catalogue holds the closing level, with one more entry after it.</summary>
    private static GameHarness Harness(bool retrying = false) => new(configure: g =>
    {
        g.levels.Add(new Level { levelName = "The Last Run", levelNumber = 41, levelSceneName = "End", act = Act.Act5 });
        // Makes the closing level differ from the last entry, so a win written to the end of the
        // list would show. Its scene name is not "End", so EndRecord still finds a single match.
        g.levels.Add(new Level { levelName = "Bonus", levelNumber = 42, levelSceneName = "Level 1", act = Act.Act5 });
        g.retryingLevel = retrying;
    });

    private static Level EndRecord(GameHarness h) => h.Game.levels.Single(l => l.levelSceneName == "End");

    private static EndLevelManager Manager(GameHarness h) => h.World.FindObjectOfType<EndLevelManager>()!;

    /// <summary>Loads "End" as the current level; the interface loads after <paramref name="uiAfter"/> seconds (never when null).</summary>
    private static void LoadEnd(GameHarness h, float? uiAfter = 0f, bool detector = true)
    {
        h.Game.currentLevel = EndRecord(h);
        h.World.ActiveScene = h.World.LoadSceneNow("End") ?? throw new InvalidOperationException("End did not load");
        // The scene's own loader is switched off so that the test decides when "EndUI" arrives;
        // the load and its announcement are done by hand below.
        h.World.Find("UILoader")?.SetActive(false);
        // Without its detector the course never catches up with an idle Apoomination.
        if (!detector) h.World.FindObjectOfType<DetectApoomination>()!.GameObject.SetActive(false);
        if (uiAfter == null) return;
        h.Step(uiAfter.Value);
        h.World.LoadSceneNow("EndUI");
        Gorvale.Flow.UILoader.Announce(h.World, "EndUI");
    }

    private static void StartEnd(GameHarness h, bool detector = true)
    {
        LoadEnd(h, detector: detector);
        Assert.True(h.RunUntil(() => Manager(h).levelState == LevelState.started, 10f));
    }

    /// <summary>
    /// The prefix matches both "PoopDie" and "PoopDie2", and the order of the calls is kept.
    /// </summary>
    private static List<string> Sounds(GameHarness h) => h.Recorder.Calls.Where(c => c.StartsWith("sfx PoopDie")).ToList();

    [Fact]
    public void Each_morsel_lost_costs_a_poop_and_the_one_after_the_last_loses()
    {
        using var h = Harness();
        StartEnd(h);
        var m = Manager(h);
        // Two poops allow three calls: 2 to 1, 1 to 0, and the third, with none left, ends the
        // level.
        m.poopCount = 2;
        var ui = h.World.FindObjectOfType<EndUI>()!;
        var ends = new List<(int, bool, string)>();
        m.onLevelEnd += (p, v, n) => ends.Add((p, v, n));

        m.DecreasePoopCount();
        Assert.Equal(1, m.poopCount);
        Assert.True(ui.remainingPoops[1].cross!.ActiveSelf);
        Assert.Equal("Lives 1", ui.textLives!.text);
        m.DecreasePoopCount();
        Assert.Equal(0, m.poopCount);
        // Zero poops left is still playable; only the next loss shows the failed panel.
        Assert.False(ui.failedPanel!.ActiveSelf);
        m.DecreasePoopCount();

        // The two sounds alternate, starting over with the first on the third loss.
        Assert.Equal(new[] { "sfx PoopDie", "sfx PoopDie2", "sfx PoopDie" }, Sounds(h));
        Assert.Equal(LevelState.ended, m.levelState);
        // One event with no points, no victory and the level's name.
        Assert.Equal(new[] { (0, false, "The Last Run") }, ends);
        Assert.True(ui.failedPanel.ActiveSelf);
        Assert.True(h.Recorder.Has("sfx LevelFailed"));
        // Later losses and a late finish change nothing.
        m.DecreasePoopCount();
        m.EndLevel(true);
        Assert.Single(ends);
        Assert.Equal(0, EndRecord(h).highScore);
    }

    [Fact]
    public void More_poops_than_icons_are_counted_without_running_off_the_icons()
    {
        using var h = Harness();
        StartEnd(h);
        var m = Manager(h);
        var ui = h.World.FindObjectOfType<EndUI>()!;
        // With N icons the count goes from N + 2 to N + 1, still more than the icons, so none may
        // be crossed out.
        m.poopCount = ui.remainingPoops.Count + 2;
        m.DecreasePoopCount();
        Assert.Equal("Lives " + (ui.remainingPoops.Count + 1), ui.textLives!.text);
        Assert.DoesNotContain(ui.remainingPoops, p => p.cross!.ActiveSelf);
        // The count drops to 4999 while the label stops at 999.
        m.poopCount = 5000;
        m.DecreasePoopCount();
        Assert.Equal("Lives 999", ui.textLives.text);
    }

    [Fact]
    public void The_Apoomination_reaching_the_detector_loses_at_once_and_a_morsel_there_costs_a_poop()
    {
        using var h = Harness();
        StartEnd(h);
        var m = Manager(h);
        int before = m.poopCount;
        Assert.True(before > 0);
        var detector = h.World.FindObjectOfType<DetectApoomination>()!;
        var morsel = h.World.FindObjectsOfType<Gorvale.LevelWorld.PoopCollectable>().First();
        // Placing the morsel on the detector stands for the scrolling course catching up with it.
        morsel.Transform.Position = detector.Transform.Position;
        h.Step(0.1f);
        Assert.Equal(before - 1, m.poopCount);
        Assert.Equal(LevelState.started, m.levelState);

        var apoo = h.World.FindObjectOfType<Apoomination>()!;
        apoo.rb!.MovePosition(detector.Transform.Position);
        h.Step(0.1f);
        Assert.Equal(LevelState.ended, m.levelState);
        // The Apoomination's loss ends the level without taking a poop: the count stays where the
        // morsel left it.
        Assert.Equal(before - 1, m.poopCount);
        Assert.True(h.World.FindObjectOfType<EndUI>()!.failedPanel!.ActiveSelf);
    }

    [Fact]
    public void Crossing_the_finish_records_the_closing_level_itself_saves_and_opens_the_credits()
    {
        using var h = Harness();
        StartEnd(h);
        var m = Manager(h);
        bool raised = false;
        // A loss raises this event, but crossing the finish must not: the manager records the win
        // itself.
        m.onLevelEnd += (_, _, _) => raised = true;
        var finish = h.World.FindObjectOfType<EndLevelTrigger>()!;
        h.World.FindObjectOfType<Apoomination>()!.rb!.MovePosition(finish.Transform.Position);
        h.Step(0.1f);

        Assert.Equal(LevelState.ended, m.levelState);
        Assert.Equal((EndLevelManager.VictoryScore, 3), (EndRecord(h).highScore, EndRecord(h).stars));
        // The "Bonus" entry added by Harness is last in the list and must stay untouched.
        Assert.Equal(0, h.Game.levels[^1].highScore);
        Assert.True(h.Recorder.Has("save"));
        Assert.True(h.Recorder.Has("load Credits"));
        Assert.False(raised);
    }

    [Theory]
    // seconds before the interface loads: during the first run, and after the level has started
    [InlineData(2.5f)]
    [InlineData(4.5f)]
    public void The_level_starts_once_however_late_its_interface_loads(float uiAfter)
    {
        using var h = Harness();
        // The detector is off because nobody flings here, and an idle Apoomination would otherwise
        // lose the level during the long wait.
        LoadEnd(h, uiAfter, detector: false);
        var m = Manager(h);
        // With 4.5 seconds the level has already started inside LoadEnd, so this holds at once.
        Assert.True(h.RunUntil(() => m.levelState == LevelState.started, 10f));
        var seen = new List<LevelState>();
        // The state is sampled after every frame, since a second start could pass through another
        // state and be back at started by the end.
        for (int i = 0; i < 300; i++)
        {
            h.World.Frame(GameHarness.FrameSeconds);
            seen.Add(m.levelState);
        }
        Assert.All(seen, s => Assert.Equal(LevelState.started, s));
        var controller = h.World.FindObjectOfType<EndGameController>()!;
        h.Pointer.PointerPosition = new Vector2(10f, 3f);
        controller.OnDragStart();
        // An accepted drag shows that the controls work even when the interface came late.
        Assert.True(controller.isDragging);
    }

    [Fact]
    public void A_retry_starts_quickly_reloads_the_closing_level_and_its_interface_leaves_with_it()
    {
        using var h = Harness(retrying: true);
        LoadEnd(h);
        var m = Manager(h);
        // A retry gets half a second to start, against the ten that StartEnd allows.
        Assert.True(h.RunUntil(() => m.levelState == LevelState.started, 0.5f));
        m.RetryLevel(false);
        Assert.True(h.Recorder.Has("load End"));
        Assert.Equal(1, h.Game.levelRetryCount);
        // The old course going takes its interface along, so the reloaded one binds a fresh one.
        Assert.True(h.World.IsSceneLoaded("EndUI"));
        // The test takes the old course away itself; the interface was still loaded just before,
        // so its leaving can only follow from this.
        h.World.UnloadScene("End");
        h.Step(0.1f);
        Assert.False(h.World.IsSceneLoaded("EndUI"));
    }

    [Fact]
    public void The_aim_ignores_the_camera_scrolling_during_the_drag()
    {
        using var h = Harness();
        StartEnd(h, detector: false);
        // The course must be scrolling before the drag begins, or there would be no camera
        // movement to ignore.
        Manager(h).StartRun(); // a fling before this one set the course scrolling
        var controller = h.World.FindObjectOfType<EndGameController>()!;
        var cam = controller.cam!.Transform;
        var press = new Vector2(10f, 3f);
        var pull = new Vector2(-1.5f, -1f);
        h.Pointer.PointerPosition = press;
        controller.OnDragStart();
        var camAtPress = cam.Position;
        h.Step(1f);
        // A pointer held still on the screen rides along with the camera.
        h.Pointer.PointerPosition = press + pull + (cam.Position - camAtPress);
        h.World.Frame(GameHarness.FrameSeconds);
        // Computed again because the camera moved on during the frame before.
        h.Pointer.PointerPosition = press + pull + (cam.Position - camAtPress);
        h.World.Frame(GameHarness.FrameSeconds);
        // Proves that the camera really travelled; with a still camera the force below would match
        // even if scrolling leaked into the aim.
        Assert.True(cam.Position.X - camAtPress.X > 3f);
        // The force points against the pull: a drag of (-1.5, -1) gives (1.5, 1) times the
        // sensitivity and the strength.
        var expected = -pull * h.Game.aimingSensitivity * controller.forceStrength;
        Assert.Equal(expected.X, controller.force.X, 3);
        Assert.Equal(expected.Y, controller.force.Y, 3);
        var apoo = h.World.FindObjectOfType<Apoomination>()!;
        controller.OnDragEnd();
        Assert.True(apoo.hasBeenFlung);
        Assert.True(apoo.canFling);
        Assert.Equal(1, apoo.flingCount);
    }

    [Fact]
    public void The_scroll_takes_its_time_plus_the_pauses_and_a_resume_outside_a_pause_is_refused()
    {
        using var h = Harness();
        StartEnd(h, detector: false);
        var m = Manager(h);
        var follower = m.cameraFollower!.Transform;
        m.StartRun();
        // The level is running, not paused, so this call must change neither the state nor the
        // scroll's timing.
        m.ResumeLevel();
        Assert.Equal(LevelState.started, m.levelState);
        h.Step(10f);
        m.PauseLevel();
        float x = follower.LocalPosition.X;
        h.Step(2f);
        // Compared exactly, as a paused scroll may not creep at all.
        Assert.Equal(x, follower.LocalPosition.X);
        m.ResumeLevel();
        // 10 + 19.9 = 29.9 seconds of scrolling, just short of the end; the next 0.2 brings it to
        // 30.1, past it. The 2 paused seconds do not count.
        h.Step(19.9f);
        Assert.True(follower.LocalPosition.X < m.scrollEndX);
        h.Step(0.2f);
        Assert.Equal(m.scrollEndX, follower.LocalPosition.X, 2);
    }

    [Fact]
    public void The_course_waits_with_its_rules_shown_until_the_first_fling_sets_it_scrolling()
    {
        using var h = Harness();
        StartEnd(h);
        var m = Manager(h);
        var ui = h.World.FindObjectOfType<EndUI>()!;
        var follower = m.cameraFollower!.Transform;
        float start = follower.LocalPosition.X;
        h.Step(10f);
        // Ten seconds without input: the level has started and not ended, and the camera follower
        // has not moved.
        Assert.Equal((LevelState.started, false, start), (m.levelState, m.levelEnded, follower.LocalPosition.X));
        Assert.True(ui.textRules!.color.A > 250, "the rules are not shown while the level waits");
        Assert.Equal("Lives 5", ui.textLives!.text);

        var controller = h.World.FindObjectOfType<EndGameController>()!;
        var apoo = h.World.FindObjectOfType<Apoomination>()!;
        // The press lands on the Apoomination and the pointer is then pulled left and down, with a
        // frame after each position so that the drag is seen before it is released.
        h.Pointer.PointerPosition = apoo.Transform.Position;
        controller.OnDragStart();
        h.World.Frame(GameHarness.FrameSeconds);
        h.Pointer.PointerPosition = apoo.Transform.Position + new Vector2(-1.5f, -1f);
        h.World.Frame(GameHarness.FrameSeconds);
        controller.OnDragEnd();
        Assert.True(m.runStarted);
        h.Step(1f);
        Assert.True(follower.LocalPosition.X > start, "the scroll did not set off at the first fling");
        // One second after the fling the rules have faded out completely.
        Assert.Equal(0, ui.textRules.color.A);
    }
}
