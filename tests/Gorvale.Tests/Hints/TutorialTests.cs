/*
 * Plays the tutorial lessons in a real level and checks which hint screens are active, which step
 * the lesson has reached and when it ends. Each test builds its own GameHarness, so only the
 * constant vectors are shared. The harness starts a level and steps a moment before the lesson
 * object is looked up in the world; then the lesson is driven by simulated drags or by direct
 * calls to its handlers. Changes to the game's saved flags or level list go through configure,
 * ahead of the level start. The wording tests call TutorialText.Fill on its own, with no level
 * running.
 */
using Gorvale.Core;
using Gorvale.Engine.Physics;
using Gorvale.Hints;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Hints;

public sealed class TutorialTests
{
    /// <summary>
    /// OutOfArea is refused as a drag start while the aiming lesson runs, yet flings once the
    /// lesson has been watched; two tests depend on that contrast, so the point must stay outside
    /// the lesson's area.
    /// </summary>
    private static readonly Vector2 InArea = new(12f, 3f), OutOfArea = new(3f, 9.5f);

    // Level 1's stored winning play: press on the flinger, pull back by this much, once for each of its two poops.
    private static readonly Vector2 Level1Press = new(9.159f, 4.868f), Level1Pull = new(2.318f, 0.936f);

    [Fact]
    public void A_first_start_of_the_first_level_teaches_the_fling_refusing_wrong_drags_and_a_winning_fling_ends_it()
    {
        using var h = new GameHarness();
        h.StartLevel(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        Assert.True(aiming.s_StartDrag!.ActiveInHierarchy);
        Assert.True(aiming.dragFrame!.ActiveInHierarchy);

        // Outside the area: cancelled at once, nothing flung, the first screen stays.
        h.Drag(OutOfArea, OutOfArea - new Vector2(5f, 2f));
        h.Step(0.2f);
        Assert.Equal(0, aiming.step);
        // The step alone would not show a fling that slipped through, so the active poop is
        // checked as well.
        Assert.False(h.Controller.GetActivePoop()!.hasBeenFlung);
        Assert.True(aiming.s_StartDrag.ActiveInHierarchy);

        // Inside, but not pulled far enough: back to the first screen.
        h.Drag(Level1Press, Level1Press - new Vector2(0.1f, 0f));
        // The pull here is 0.1 long, while Level1Pull is about 2.5 (the root of 2.318² + 0.936²),
        // so only its length sets it apart from the winning drag below.
        h.Step(0.2f);
        Assert.Equal(0, aiming.step);
        Assert.True(aiming.s_StartDrag.ActiveInHierarchy);

        (int, bool)? end = null;
        // Subscribed before the fling so the end cannot be missed. The second value is kept
        // because it tells a win from a loss.
        h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        h.Drag(Level1Press, Level1Press - Level1Pull);
        Assert.Equal(2, aiming.step); // the first of its two poops: the lesson goes on to aiming anywhere
        // The flag is already set by the first good fling, before the level has ended.
        Assert.True(h.Game.tutorialWatched);
        // The first fling may end the level by itself, so the wait accepts either a fresh poop or
        // an end. Waiting for the poop alone would run out after ten seconds in that case.
        Assert.True(h.RunUntil(() => h.Controller.GetActivePoop() is { hasBeenFlung: false } || end != null, 10f));
        if (end == null) h.Drag(Level1Press, Level1Press - Level1Pull);
        Assert.True(h.RunUntil(() => end != null, 30f));
        Assert.True(end!.Value.Item2, "Level 1's stored winning pull no longer wins it");
        Assert.False(aiming.s_AimAnywhere!.ActiveInHierarchy);
        Assert.False(aiming.dragFrame.ActiveInHierarchy);
    }

    [Fact]
    public void The_first_level_s_lesson_ends_when_its_last_poop_is_flung()
    {
        using var h = new GameHarness();
        h.StartLevel(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        // The stored winning play's pull, twice: every poop the level has.
        Vector2 press = new(8.996f, 4.313f), release = new(7.004f, 4.487f);
        // From press to release is a pull of about 2 units (1.992 across, 0.174 up), well beyond
        // the 0.1 that counts as too short.
        h.Drag(press, release);
        Assert.Equal(2, aiming.step);
        Assert.True(aiming.s_AimAnywhere!.ActiveInHierarchy);
        h.Step(0.2f);
        h.Drag(press, release);
        h.Step(0.2f);
        // An empty queue proves that both drags really flung, so the step checked next belongs to
        // the last poop and not to a refused drag.
        Assert.Empty(h.Queue.GetSpawnedPoops());
        // Nothing left to fling, so nothing left to ask for.
        Assert.Equal(5, aiming.step);
        Assert.False(aiming.s_DragAgain!.ActiveInHierarchy);
        Assert.False(aiming.dragFrame!.ActiveInHierarchy);
    }

    [Fact]
    public void The_switching_lesson_counts_the_poops_its_level_really_has()
    {
        using var h = new GameHarness(configure: g =>
        {
            // Adds levels 4 to 6 to the game's list before StartLevel(6) is called.
            for (int n = 4; n <= 6; n++) g.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = Act.Act1 });
        });
        h.StartLevel(6);
        h.Step(0.05f);
        var lesson = h.World.FindObjectOfType<TutorialSwitching>()!;
        Assert.True(lesson.s_SwitchStart!.ActiveInHierarchy);
        var text = lesson.s_SwitchStart.GetComponentInChildren<Gorvale.Engine.UI.Text>()!;
        // The queue is counted before the text is read, which ties "Three" and "1, 2, 3" to the
        // poops really spawned and not to fixed wording.
        Assert.Equal(3, h.Queue.GetSpawnedPoops().Count);
        Assert.Equal("Three poops today! Click a card below (or press 1, 2, 3) to choose which one to fling.", text.text);
    }

    /// <summary>
    /// The rows give Fill's rules by example. With 2 poops, {Count} becomes "Two", {s} becomes "s"
    /// and {keys} becomes "1, 2"; with 1, {s} becomes nothing. Lower-case {count} gives a
    /// lower-case word, text without placeholders is unchanged, and a kind with no record is shown
    /// by its bare key.
    /// </summary>
    [Theory]
    [InlineData("{Count} poop{s} today (press {keys})", 2, "Two poops today (press 1, 2)")]
    [InlineData("{Count} poop{s} today (press {keys})", 1, "One poop today (press 1)")]
    [InlineData("only {count} left", 3, "only three left")]
    [InlineData("no words here", 3, "no words here")]
    [InlineData("Fling {kind:sirsticksalot} at {kind:nutJob}!", 2, "Fling Sir Sticks-a-lot at Nutjob!")]
    [InlineData("the {kind:unknownKind} waits", 2, "the unknownKind waits")]
    public void Tutorial_words_say_what_the_level_holds(string written, int poops, string shown) =>
        Assert.Equal(shown, TutorialText.Fill(written, poops, new Gorvale.Kinds.PoopKinds(new[]
        {
            new Gorvale.Kinds.PoopKind { type = Gorvale.Kinds.PooType.sirsticksalot, name = "Sir Sticks-a-lot" },
            new Gorvale.Kinds.PoopKind { type = Gorvale.Kinds.PooType.nutJob, name = "Nutjob" },
        })));

    [Fact]
    public void Every_shipped_lesson_names_kinds_by_their_records_and_leaves_no_word_unfilled()
    {
        using var h = new GameHarness();
        var kinds = h.Services.PoopKinds;
        // Files are found by name pattern, so a new tutorial_ file is checked without touching
        // this test.
        foreach (var file in Directory.GetFiles(Path.Combine(GameHarness.ContentFolder, "templates", "hints"), "tutorial_*.json"))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"text\": \"([^\"]*)\""))
            {
                // The filled text is searched for a leftover brace, but the raw text for
                // hand-written names, since after filling both would look alike.
                string shown = TutorialText.Fill(m.Groups[1].Value, 3, kinds);
                Assert.DoesNotContain("{", shown);
                // A kind's name spelled by hand would drift from its record, as "Sir Sticksalot" once did.
                foreach (var kind in kinds.All)
                    if (kind.name.Length > 0 && !m.Groups[1].Value.Contains("{kind:" + kind.type + "}"))
                        Assert.DoesNotContain(kind.name, m.Groups[1].Value);
            }
    }

    [Fact]
    public void A_watched_lesson_stays_hidden_and_lets_a_drag_start_anywhere()
    {
        using var h = new GameHarness(configure: g => g.tutorialWatched = true);
        h.StartLevel(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        Assert.False(aiming.s_StartDrag!.ActiveInHierarchy);
        // Held before the drag, because the active poop can be another one after the fling.
        var first = h.Controller.GetActivePoop()!;
        h.Drag(OutOfArea, OutOfArea - new Vector2(3f, 0f));
        Assert.True(first.hasBeenFlung);
        Assert.Single(h.World.FindObjectsOfType<Tutorial>());
    }

    [Fact]
    public void The_level_starts_its_lesson_once_even_when_asked_twice()
    {
        using var h = new GameHarness();
        h.StartLevel(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        h.Drag(InArea, InArea - new Vector2(0.1f, 0f));
        // Step 3 is set by hand as a marker: a second start that ran again would move the lesson
        // off it.
        aiming.step = 3;
        h.World.FindObjectOfType<Tutorial>()!.StartTutorial();
        Assert.Equal(3, aiming.step);
    }

    [Fact]
    public void The_nut_job_lesson_ignores_an_other_object_in_its_area_but_a_second_fling_after_it_completes_the_lesson()
    {
        using var h7 = new GameHarness(fixtures: true, configure: g =>
        {
            g.poops.ForEach(p => p.unlocked = true);
            for (int n = 4; n <= 7; n++) g.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = Act.Act1 });
        });
        h7.StartFixture(7);
        h7.Step(0.05f);
        var lesson = h7.World.FindObjectOfType<TutorialNutjob>()!;
        Assert.True(lesson.s_First!.ActiveInHierarchy);
        lesson.OnFling();
        // The handler gets the area's own collider as the other object. The touch is recorded in
        // triggered, but the first screen stays and the final one is not shown.
        lesson.OnTrigger(lesson.tutorialTrigger!.GetComponent<Collider>()!);
        Assert.True(lesson.triggered);
        Assert.True(lesson.s_First.ActiveInHierarchy);
        Assert.False(lesson.s_Final!.ActiveInHierarchy);
        lesson.OnSecondFling();
        Assert.True(lesson.tutorialCompleted);
        Assert.False(lesson.s_First.ActiveInHierarchy || lesson.s_Final.ActiveInHierarchy);
    }

    [Fact]
    public void The_sticky_lesson_shows_its_last_word_a_second_after_the_second_fling()
    {
        using var h = new GameHarness(fixtures: true, configure: g =>
        {
            g.poops.ForEach(p => p.unlocked = true);
            for (int n = 4; n <= 7; n++) g.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = Act.Act1 });
        });
        h.StartFixture(5);
        h.Step(0.05f);
        var lesson = h.World.FindObjectOfType<TutorialSticky>()!;
        lesson.OnFling();
        Assert.True(lesson.s_Second!.ActiveInHierarchy);
        lesson.OnFling();
        // The two waits bracket the one-second delay: after 0.5 s the second screen is still up,
        // and after 1.1 s in all the final one has replaced it.
        h.Step(0.5f);
        Assert.True(lesson.s_Second.ActiveInHierarchy);
        h.Step(0.6f);
        Assert.True(lesson.s_Final!.ActiveInHierarchy);
        Assert.False(lesson.s_Second.ActiveInHierarchy);
    }
}
