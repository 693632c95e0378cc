using Gorvale.Core;
using Gorvale.LevelWorld;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Powers;

public sealed class PowerLevelTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(19)]
    public void Each_power_level_loads_with_its_named_objects(int level)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        // The poop cards ("PoopManagerUI") live in the level's interface scene.
        foreach (var name in new[] { "Bum", "GameController", "LevelManager", "Poops", "Vermin", "CameraController", "Bucket/Inside" })
            Assert.NotNull(h.World.Find(name));
        var unlock = PowerLevels.All.First(p => p.number == level).unlock;
        Assert.Equal(unlock, h.Level.pooToUnlock);
        h.Step(3f);
        Assert.Equal(LevelManager.LevelState.started, h.Level.levelState);
    }

    [Theory]
    // level, pull from the press point (found by LevelSearch). The nut-job's level is won only by a catch in
    // mid-air: its stored catch play is replayed with the other stored plays.
    [InlineData(5, 2.6f, 1.5f)]
    [InlineData(9, 1.99f, 0.17f)]
    [InlineData(11, 2f, 2f)]
    public void Every_power_level_has_a_winning_pull(int level, float px, float py)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        var end = PowerLevels.PlayOut(h, new Vector2(px, py));
        Assert.True(end?.victory, "Level " + level + " was not won: " + end);
        Assert.True(h.Level.poopsInBucket >= 1);
        Assert.False(h.Game.levels[level].locked);
    }

    [Fact]
    public void The_behemoth_level_is_won_through_its_fragile_lid()
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(11);
        var end = PowerLevels.PlayOut(h, new Vector2(2f, 2f));
        Assert.True(end?.victory);
        Assert.True(h.World.Find("Lid")!.GetComponent<FragilePlank>()!.IsBroken);
    }
}
