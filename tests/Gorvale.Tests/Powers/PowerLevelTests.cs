/*
 * Loads levels 4 to 7 in a harness whose catalogue PowerLevels extends with them, and checks that
 * each has its objects and can be won. PlayOut repeats one pull for every poop until the level
 * ends. The pulls were found by LevelSearch with the same harness, so a change to a level or to
 * the physics may call for a new search.
 */
using Gorvale.Core;
using Gorvale.LevelWorld;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Powers;

public sealed class PowerLevelTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Each_power_level_loads_with_its_named_objects_and_vermin(int level)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        // The poop cards ("PoopManagerUI") live in the level's interface scene.
        foreach (var name in new[] { "Bum", "GameController", "LevelManager", "Poops", "Vermin", "CameraController", "Bucket/Inside" })
            Assert.NotNull(h.World.Find(name));
        Assert.NotEmpty(h.World.FindObjectsOfType<Rat>());
        Assert.NotEmpty(h.World.FindObjectsOfType<Bat>());
        Assert.NotEmpty(h.World.FindObjectsOfType<Fly>());
        // The table starts at level 4, so level 6 reads index 2, the behemoth.
        var unlock = PowerLevels.All[level - 4].unlock;
        Assert.Equal(unlock, h.Level.pooToUnlock);
        h.Step(3f);
        Assert.Equal(LevelManager.LevelState.started, h.Level.levelState);
    }

    [Theory]
    // level, pull from the press point (found by LevelSearch)
    [InlineData(4, 2f, -3f)]
    [InlineData(5, 2f, 3f)]
    [InlineData(6, 2f, 0.5f)]
    [InlineData(7, 2f, -4f)]
    public void Every_power_level_has_a_winning_pull(int level, float px, float py)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        var end = PowerLevels.PlayOut(h, new Vector2(px, py));
        // PlayOut returns null when the level never ends, and Assert.True fails on null as well as
        // on false.
        Assert.True(end?.victory, "Level " + level + " was not won: " + end);
        Assert.True(h.Level.poopsInBucket >= 1);
        // The list counts from 0, so levels[4] is level 5, which the harness added as locked.
        // Level 7 is the last entry and has no successor to unlock.
        if (level < 7) Assert.False(h.Game.levels[level].locked);
    }

    [Fact]
    public void The_behemoth_level_is_won_through_its_fragile_lid()
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(6);
        var end = PowerLevels.PlayOut(h, new Vector2(2f, 0.5f));
        Assert.True(end?.victory);
        // Winning alone would not show which way the poop went; the broken lid does.
        Assert.True(h.World.Find("Lid")!.GetComponent<FragilePlank>()!.IsBroken);
    }
}
