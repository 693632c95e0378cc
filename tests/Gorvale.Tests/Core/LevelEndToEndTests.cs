using Gorvale.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class LevelEndToEndTests
{
    private static (int points, bool victory, int stars, Vector2 rest, string awards) PlayLevel1()
    {
        using var h = new GameHarness(fixtures: true);
        (int, bool)? end = null;
        h.LoadFixture(1);
        h.Level.onLevelEnd += (p, v, _) => end = (p, v);
        Assert.True(h.RunUntil(() => h.Level.levelState == LevelManager.LevelState.started, 10f));
        var poo = h.Controller.GetActivePoop()!;
        h.Drag(Poops.PooBodyTests.Press, Poops.PooBodyTests.DunkRelease);
        Assert.True(h.RunUntil(() => end != null, 30f), "Level 1 did not end");
        return (end!.Value.Item1, end.Value.Item2, h.Level.stars, poo.Transform.Position, string.Join("|", h.Game.levels[0].achievements));
    }

    [Fact]
    public void A_scripted_fling_wins_Level_1_the_same_way_every_run()
    {
        var first = PlayLevel1();
        Assert.Equal((150, true, 3, "DUNKER!"), (first.points, first.victory, first.stars, first.awards));
        Assert.Equal(first, PlayLevel1());
    }

    [Theory]
    // level, pull from the press point, least planks hit
    [InlineData(1, 5.168f, 1.881f, 0)]
    [InlineData(2, 6.108f, -2.223f, 0)]
    [InlineData(3, 4.240f, 2.650f, 1)]
    public void Every_level_has_a_winning_pull(int level, float px, float py, int planks)
    {
        using var h = new GameHarness(fixtures: true);
        h.StartFixture(level);
        var end = h.PlayOut(new Vector2(px, py));
        Assert.True(end?.victory, "Level " + level + " was not won: " + end);
        Assert.True(h.Level.planksHit >= planks);
        Assert.False(h.Game.levels[Math.Min(level, 2)].locked);
    }
}
