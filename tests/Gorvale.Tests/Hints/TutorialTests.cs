using Gorvale.Core;
using Gorvale.Engine.Physics;
using Gorvale.Hints;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Hints;

public sealed class TutorialTests
{
    private static readonly Vector2 InArea = new(12f, 3f), OutOfArea = new(3f, 9.5f);

    [Fact]
    public void A_first_start_of_the_first_level_teaches_the_fling_refusing_wrong_drags_and_a_winning_fling_ends_it()
    {
        using var h = new GameHarness(fixtures: true);
        h.StartFixture(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        Assert.True(aiming.s_StartDrag!.ActiveInHierarchy);
        Assert.True(aiming.dragFrame!.ActiveInHierarchy);

        // Outside the area: cancelled at once, nothing flung, the first screen stays.
        h.Drag(OutOfArea, OutOfArea - new Vector2(5f, 2f));
        h.Step(0.2f);
        Assert.Equal(0, aiming.step);
        Assert.False(h.Controller.GetActivePoop()!.hasBeenFlung);
        Assert.True(aiming.s_StartDrag.ActiveInHierarchy);

        // Inside, but not pulled far enough: back to the first screen.
        h.Drag(InArea, InArea - new Vector2(0.1f, 0f));
        h.Step(0.2f);
        Assert.Equal(0, aiming.step);
        Assert.True(aiming.s_StartDrag.ActiveInHierarchy);

        (int, bool)? end = null;
        h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        h.Drag(InArea, InArea - new Vector2(5.168f, 1.881f));
        Assert.Equal(2, aiming.step);
        Assert.True(h.Game.tutorialWatched);
        Assert.True(h.RunUntil(() => end != null, 30f));
        Assert.True(end!.Value.Item2, "the pinned winning pull no longer wins Level 1");
        Assert.False(aiming.s_AimAnywhere!.ActiveInHierarchy);
        Assert.False(aiming.dragFrame.ActiveInHierarchy);
    }

    [Fact]
    public void A_watched_lesson_stays_hidden_and_lets_a_drag_start_anywhere()
    {
        using var h = new GameHarness(fixtures: true, configure: g => g.tutorialWatched = true);
        h.StartFixture(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        Assert.False(aiming.s_StartDrag!.ActiveInHierarchy);
        h.Drag(OutOfArea, OutOfArea - new Vector2(3f, 0f));
        Assert.True(h.Controller.GetActivePoop() == null || h.Controller.GetActivePoop()!.hasBeenFlung);
        Assert.Equal(1, h.World.FindObjectsOfType<Tutorial>().Count);
    }

    [Fact]
    public void The_level_starts_its_lesson_once_even_when_asked_twice()
    {
        using var h = new GameHarness(fixtures: true);
        h.StartLevel(1);
        h.Step(0.05f);
        var aiming = h.World.FindObjectOfType<TutorialAiming>()!;
        h.Drag(InArea, InArea - new Vector2(0.1f, 0f));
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
        h.Step(0.5f);
        Assert.True(lesson.s_Second.ActiveInHierarchy);
        h.Step(0.6f);
        Assert.True(lesson.s_Final!.ActiveInHierarchy);
        Assert.False(lesson.s_Second.ActiveInHierarchy);
    }
}
