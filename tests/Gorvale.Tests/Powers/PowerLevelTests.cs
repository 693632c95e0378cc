using Gorvale.Core;
using Gorvale.LevelWorld;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Powers;

[Collection(GameCollection.Name)]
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
        foreach (var name in new[] { "Bum", "GameController", "LevelManager", "PoopManagerUI", "Poops", "Vermin", "CameraController", "Bucket/Inside" })
            Assert.NotNull(h.World.Find(name));
        Assert.NotEmpty(h.World.FindObjectsOfType<Rat>());
        Assert.NotEmpty(h.World.FindObjectsOfType<Bat>());
        Assert.NotEmpty(h.World.FindObjectsOfType<Fly>());
        var unlock = PowerLevels.All[level - 4].unlock;
        Assert.Equal(unlock, h.Level.pooToUnlock);
        h.Step(3f);
        Assert.Equal(LevelManager.LevelState.started, h.Level.levelState);
    }
}
