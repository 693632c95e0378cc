/*
 * Checks that each World gets its own GameContext and that managers and signals do not cross
 * between worlds in one process. The tests make bare worlds, add a GameManager by hand and read it
 * back through the context; the static GameManager.instance must follow the host world alone.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Context;

public sealed class GameContextTests
{
    private static World NewWorld() => new(new ContentLibrary(GameHarness.ContentFolder), 1);

    private static GameManager AddGame(World world)
    {
        var game = new GameManager();
        world.CreateObject("Managers", world.GetOrCreateScene("Managers")).AddComponent(game);
        return game;
    }

    [Fact]
    public void Worlds_side_by_side_keep_their_own_managers_and_only_the_host_world_fills_instance()
    {
        var host = NewWorld();
        // Build has to come before anything asks for this world's context, because it throws once
        // a context exists, as the next test shows.
        var hostContext = GameContext.Build(host, new SaveFolder(Path.GetTempPath()), isHostWorld: true);
        var other = NewWorld();
        var hostGame = AddGame(host);
        var otherGame = AddGame(other);

        Assert.Same(hostGame, hostContext.Game);
        Assert.Same(otherGame, GameContext.Of(other).Game);
        Assert.Same(hostGame, GameManager.instance);

        var duplicate = AddGame(other);
        Assert.Same(otherGame, GameContext.Of(other).Game);
        // The first manager keeps its place in the context at once, but the duplicate is only
        // expected to be gone after a frame.
        other.Frame(GameHarness.FrameSeconds);
        Assert.True(duplicate.IsDestroyed);

        host.Destroy(hostGame.GameObject);
        host.Frame(GameHarness.FrameSeconds);
        Assert.Null(hostContext.Game);
        Assert.Null(GameManager.instance);
        Assert.Same(otherGame, GameContext.Of(other).Game);
    }

    [Fact]
    public void A_world_has_one_context_and_signals_stay_in_their_world()
    {
        var a = NewWorld();
        var b = NewWorld();
        Assert.Same(GameContext.Of(a), GameContext.Of(a));
        Assert.NotSame(GameContext.Of(a), GameContext.Of(b));
        Assert.NotEqual(GameContext.Of(a).SaveFolder.Folder, GameContext.Of(b).SaveFolder.Folder);
        Assert.Throws<InvalidOperationException>(() => GameContext.Build(a, new SaveFolder(Path.GetTempPath()), isHostWorld: false));

        var heard = new List<float>();
        GameContext.Of(b).SlowMotion.Changed += heard.Add;
        var game = AddGame(a);
        game.SlowTime();
        for (int i = 0; i < 30; i++) a.Frame(GameHarness.FrameSeconds);
        // This proves that time really slowed in world a, so the empty list means that b was not
        // told, not that nothing happened.
        Assert.True(game.timeScale < 1f);
        Assert.Empty(heard);
    }
}
