/*
 * Checks the hint overlay in a loaded Level 2, first by calling HintManager directly and then
 * through the buttons of the LevelUI scene. The harness steps game time, and its recorder keeps
 * the calls that the tests count as text. Each test owns and disposes its harness.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Hints;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Hints;

public sealed class HintOverlayTests
{
    private static List<GameObject> Paths(HintManager manager)
    {
        // The list follows child order, so index 0 is the first path only while "Hint1" is the
        // first child.
        var t = manager.hint!.Transform.Find("HintPaths")!;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).GameObject).ToList();
    }

    [Fact]
    public void Asking_shows_the_first_path_then_the_next_every_three_seconds_and_a_second_asking_starts_again_at_the_first()
    {
        using var h = new GameHarness();
        h.LoadLevel(2);
        h.Step(0.1f);
        var manager = h.World.FindObjectOfType<HintManager>()!;
        Assert.False(manager.IsShowing);
        var paths = Paths(manager);
        Assert.Equal(new[] { "Hint1", "Hint2" }, paths.Select(p => p.Name));

        manager.ShowHint();
        h.Step(0.1f);
        Assert.True(paths[0].ActiveInHierarchy && !paths[1].ActiveInHierarchy);
        Assert.True(paths[0].GetComponentInChildren<SplineShape>()!.IsVisible);
        Assert.Contains("hint Level 2 False", h.Recorder.Calls);
        h.Step(3f);
        Assert.True(!paths[0].ActiveInHierarchy && paths[1].ActiveInHierarchy);
        h.Step(3f);
        Assert.True(paths[0].ActiveInHierarchy);
        // The steps add up to 0.1, 3.1, 6.1 and 9.1 s, so the second path is due now. Hiding at
        // this point makes the return to the first path a real restart and not the loop's own
        // turn.
        h.Step(3f);

        manager.HideHint();
        Assert.False(manager.IsShowing);
        manager.ShowHint();
        h.Step(0.1f);
        Assert.True(paths[0].ActiveInHierarchy && !paths[1].ActiveInHierarchy);
        Assert.Equal(2, h.Recorder.Count("hint Level 2 False"));
    }

    [Fact]
    public void The_interface_buttons_ask_and_close_and_each_asking_counts_one_hint()
    {
        using var h = new GameHarness();
        // The list counts from zero, so index 1 goes with the scene "Level 2".
        h.Game.currentLevel = h.Game.levels[1];
        h.World.ActiveScene = h.World.LoadSceneNow("Level 2")!;
        // The level's own loader is switched off because the test loads LevelUI itself and
        // announces it by hand, which leaves one interface to look up buttons in.
        h.World.Find("UILoader")?.SetActive(false);
        var ui = h.World.LoadSceneNow("LevelUI")!;
        Gorvale.Flow.UILoader.Announce(h.World, "LevelUI");
        h.Step(0.1f);
        var ask = ui.Find("Canvas/HintButton")!;
        var close = ui.Find("Canvas/HintCloseButton")!;
        var manager = h.World.FindObjectOfType<HintManager>()!;
        Assert.True(ask.ActiveSelf && !close.ActiveSelf);

        for (int round = 1; round <= 2; round++)
        {
            ask.GetComponent<Gorvale.Engine.UI.Button>()!.onClick.Invoke();
            h.Step(0.1f);
            Assert.True(manager.IsShowing);
            Assert.True(!ask.ActiveSelf && close.ActiveSelf);
            // The count rises on asking and not on closing, so it equals the round number.
            Assert.Equal(round, h.Game.levelHintCount);

            close.GetComponent<Gorvale.Engine.UI.Button>()!.onClick.Invoke();
            h.Step(0.1f);
            Assert.False(manager.IsShowing);
            Assert.True(ask.ActiveSelf && !close.ActiveSelf);
            // Two buttons are pressed per round but only one ButtonPress sound is expected, so the
            // total also equals the round number.
            Assert.Equal(round, h.Recorder.Count("sfx ButtonPress"));
        }
    }
}
