using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Hints;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Hints;

public sealed class HintOverlayTests
{
    private static List<GameObject> Paths(HintManager manager)
    {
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
        h.Step(3f);

        manager.HideHint();
        Assert.False(manager.IsShowing);
        manager.ShowHint();
        h.Step(0.1f);
        Assert.True(paths[0].ActiveInHierarchy && !paths[1].ActiveInHierarchy);
        Assert.Equal(2, h.Recorder.Count("hint Level 2 False"));
    }
}
