/*
 * Checks that managers, services and signals belong to one world, and that what a level brings
 * ends with the level. RawWorld makes a world without a context, NewWorld adds one through
 * TestHost.Build, and AddGame puts a GameManager into it; the later tests take a ready world and
 * context from GameHarness. Adding a component registers it at once, so those checks need no
 * frame. After a Destroy or UnloadScene the tests run frames before they look again.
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
    /// <summary>
    /// GameContext.Of throws for a world in this state, so a test must build a context before it
    /// asks for one.
    /// </summary>
    private static World RawWorld() => new(new ContentLibrary(GameHarness.ContentFolder), 1);

    private static World NewWorld()
    {
        var world = RawWorld();
        TestHost.Build(world);
        return world;
    }

    /// <summary>
    /// A second call on the same world adds to the same "Managers" scene, which is how the tests
    /// make a duplicate manager.
    /// </summary>
    private static GameManager AddGame(World world)
    {
        var game = new GameManager();
        world.CreateObject("Managers", world.GetOrCreateScene("Managers")).AddComponent(game);
        return game;
    }

    [Fact]
    public void Worlds_side_by_side_keep_their_own_managers_and_only_the_host_world_fills_instance()
    {
        var host = RawWorld();
        var hostContext = TestHost.Build(host, new SaveFolder(Path.GetTempPath()), isHostWorld: true);
        var other = NewWorld();
        var hostGame = AddGame(host);
        var otherGame = AddGame(other);

        Assert.Same(hostGame, hostContext.Game);
        Assert.Same(otherGame, GameContext.Of(other).Game);
        // The other world's manager was added last, so if every world filled the static instance,
        // it would hold otherGame here.
        Assert.Same(hostGame, GameManager.instance);

        // The first manager keeps its place from the moment a second one is added, and the second
        // is gone after the next frame.
        var duplicate = AddGame(other);
        Assert.Same(otherGame, GameContext.Of(other).Game);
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
        Assert.Throws<InvalidOperationException>(() => TestHost.Build(a));
        // A world its host never built a context for is a fault, not a world of silent stand-ins.
        Assert.Throws<InvalidOperationException>(() => GameContext.Of(RawWorld()));

        var heard = new List<float>();
        GameContext.Of(b).SlowMotion.Changed += heard.Add;
        var game = AddGame(a);
        game.SlowTime();
        for (int i = 0; i < 30; i++) a.Frame(GameHarness.FrameSeconds);
        // Proves that time really slowed in world a. Without this, the empty list below could just
        // mean that no signal was ever sent.
        Assert.True(game.timeScale < 1f);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_levels_members_end_with_its_scene_and_the_next_level_never_sees_the_last_ones()
    {
        using var h = new GameHarness();
        var context = h.Services;
        var first = h.World.GetOrCreateScene("Level A");
        var firstHints = h.World.CreateObject("HintManager", first).AddComponent<Gorvale.Hints.HintManager>();
        context.Serve<IBookOfPoo>(h.Recorder);
        Assert.Same(firstHints, context.LevelScope.Hints);
        Assert.Same(h.Recorder, context.BookOfPoo);

        // The next level opens its own scope while the last one's interface is still loaded.
        var second = h.World.GetOrCreateScene("Level B");
        var secondHints = h.World.CreateObject("HintManager", second).AddComponent<Gorvale.Hints.HintManager>();
        Assert.Same(secondHints, context.LevelScope.Hints);
        // The book was served to the first level, so it does not carry over, even though Level A
        // is still loaded.
        Assert.Null(context.BookOfPoo);
        context.Serve<IBookOfPoo>(h.Recorder);
        context.Withdraw<IBookOfPoo>(h.Recorder);
        // Withdrawing takes effect at once and leaves nothing served; the first level's book does
        // not come back.
        Assert.Null(context.BookOfPoo);

        // Level A is no longer the current level, so unloading it must leave the scope of Level B
        // as it was.
        h.World.UnloadScene("Level A");
        h.World.Frame(GameHarness.FrameSeconds);
        h.World.Frame(GameHarness.FrameSeconds);
        Assert.Same(secondHints, context.LevelScope.Hints);
        // Kept in a local so that the scope Level B used can itself be asked whether it closed,
        // whatever context.LevelScope returns after the unload.
        var scope = context.LevelScope;
        h.World.UnloadScene("Level B");
        h.World.Frame(GameHarness.FrameSeconds);
        h.World.Frame(GameHarness.FrameSeconds);
        Assert.False(scope.IsOpen);
        Assert.Null(context.LevelScope.Hints);
        Assert.Null(context.LevelScope.Scene);
    }

    [Fact]
    public void A_destroyed_server_gives_its_seam_back_to_the_one_before_it()
    {
        using var h = new GameHarness();
        var context = h.Services;
        // These two locals hold what the harness served before the real managers arrive. Each
        // manager takes over on being added, and the same earlier objects must be back once it is
        // destroyed.
        var standIn = context.Effects;
        var effects = h.World.CreateObject("VFX", h.World.GetOrCreateScene("Fx")).AddComponent<Gorvale.Fx.VFXManager>();
        Assert.NotSame(standIn, context.Effects);
        var audio = context.Audio;
        var later = h.World.CreateObject("Audio", h.World.GetOrCreateScene("Fx")).AddComponent<Gorvale.Audio.AudioManager>();
        Assert.Same(later, context.Audio);

        h.World.Destroy(effects.GameObject);
        h.World.Destroy(later.GameObject);
        h.World.Frame(GameHarness.FrameSeconds);
        Assert.Same(standIn, context.Effects);
        Assert.Same(audio, context.Audio);
    }
}
