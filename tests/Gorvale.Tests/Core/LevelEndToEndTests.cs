using Gorvale.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class LevelEndToEndTests
{
    private static (int points, bool victory, int stars, Vector2 rest, string awards) PlayLevel1()
    {
        using var h = new GameHarness();
        h.StartLevel(1);
        var poo = h.Controller.GetActivePoop()!;
        var (press, release) = StoredFling(1);
        var end = h.PlayOut(press - release, 30f, press);
        Assert.True(end != null, "Level 1 did not end");
        return (end!.Value.points, end.Value.victory, h.Level.stars, poo.Transform.Position, string.Join("|", h.Game.levels[0].achievements));
    }

    [Fact]
    public void A_scripted_fling_wins_Level_1_the_same_way_every_run()
    {
        var first = PlayLevel1();
        // Both of Level 1's poops in the bucket, as the game's own run of its stored play reports.
        Assert.Equal((300, true, 3, "TWINS!"), (first.points, first.victory, first.stars, first.awards));
        Assert.Equal(first, PlayLevel1());
    }

    /// <summary>The press and release of the first fling of a level's stored winning play.</summary>
    private static (Vector2 Press, Vector2 Release) StoredFling(int level)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "solutions", "Level " + level + ".json")));
        Vector2 At(string type)
        {
            var w = doc.RootElement.EnumerateArray().First(e => e.GetProperty("type").GetString() == type).GetProperty("world");
            return new Vector2(w[0].GetSingle(), w[1].GetSingle());
        }
        return (At("press"), At("release"));
    }

    [Theory]
    // Levels whose stored play flings every poop the same way: the same pull wins in a test's world as in the game.
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_level_has_a_winning_pull(int level)
    {
        using var h = new GameHarness();
        h.StartLevel(level);
        var (press, release) = StoredFling(level);
        var end = h.PlayOut(press - release, press: press);
        Assert.True(end?.victory, "Level " + level + " was not won by its stored pull: " + end);
        Assert.False(h.Game.levels[Math.Min(level, 2)].locked);
    }
}
