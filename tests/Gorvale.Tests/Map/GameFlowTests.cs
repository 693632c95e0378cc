/*
 * Follows the game from choosing a level to the scene that opens, including act introductions, the
 * credits and missing content. Most checks read the recorder, which notes each requested load as
 * "load " plus the scene name, so order and number of loads can be compared. The introduction
 * tests load the act scene for real and run frames while the man walks to the outhouse and its
 * door shuts. Errors logged during a test are captured and must name what is missing. Harnesses
 * are made inside the tests, and each test disposes its own.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.LevelWorld;
using Gorvale.Map;
using Gorvale.Context;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Map;

public sealed class GameFlowTests : IDisposable
{
    private readonly LogCapture _log = new(LogLevel.Error);
    private List<string> Errors => _log.Messages;

    public void Dispose() => _log.Dispose();

    [Fact]
    public void After_the_last_level_the_credits_entry_skips_every_introduction_and_lands_on_the_map_until_the_credits_exist()
    {
        using var h = new GameHarness();
        var game = h.Game;
        game.currentLevel = game.levels[^1];
        // Past the last level there is no catalogue entry left, so this yields the credits entry,
        // which carries Act4.
        game.SetNextLevel();
        Assert.Equal(Act.Act4, game.nextLevel!.act);
        game.PlayLevel(game.nextLevel);
        Assert.DoesNotContain("load Act4", h.Recorder.Calls);
        // Both outcomes are accepted, depending on whether the content holds a Credits scene.
        // Either way exactly one load is requested.
        if (h.World.Content.SceneExists("Credits"))
            Assert.Equal(new[] { "load Credits" }, h.Recorder.Calls.Where(c => c.StartsWith("load ")));
        else
        {
            Assert.Equal(new[] { "load LevelSelectionScene" }, h.Recorder.Calls.Where(c => c.StartsWith("load ")));
            Assert.Contains("closing level", game.mapNotice);
        }
        Assert.Empty(Errors);

        // Once the credits screen exists, the same entry opens it with no introduction.
        h.Recorder.Calls.Clear();
        game.PlayLevel(new Level { levelName = "Credits", levelSceneName = "Level 1", act = Act.Act4 });
        Assert.Equal(new[] { "load Level 1" }, h.Recorder.Calls.Where(c => c.StartsWith("load ")));
    }

    [Fact]
    public void A_new_session_opens_the_acts_introduction_then_the_level_of_the_act_directly()
    {
        using var h = new GameHarness(configure: g => g.newSession = true);
        var game = h.Game;
        game.PlayLevel(game.levels[0]);
        Assert.Equal("load Act1", h.Recorder.Calls.Last());
        // The introduction does not use up the choice: the level waits in nextLevel, and playing
        // it a second time goes straight to its scene.
        Assert.Same(game.levels[0], game.nextLevel);
        game.PlayLevel(game.nextLevel!);
        Assert.Equal("load Level 1", h.Recorder.Calls.Last());
        // Started through "continue", the next level is where the map reopens.
        game.levels[1].locked = false;
        game.PlayLevel(game.levels[1]);
        Assert.Equal(1, game.lastLevelSelectedIndex);
    }

    [Fact]
    public void A_level_whose_scene_is_missing_is_one_error_naming_it_and_the_map_opens()
    {
        using var h = new GameHarness();
        var game = h.Game;
        // Unlocked first, so that the missing scene is the sole reason the level cannot start.
        game.levels[1].locked = false;
        game.levels[1].levelSceneName = "Level 404";
        game.PlayLevel(game.levels[1]);
        Assert.Single(Errors, e => e.Contains("\"Level 2\"") && e.Contains("Level 404"));
        Assert.Equal("load LevelSelectionScene", h.Recorder.Calls.Last());
        Assert.NotNull(game.mapNotice);
    }

    [Fact]
    public void An_act_without_its_introduction_is_one_error_naming_it_and_the_level_starts_without_it()
    {
        // A content folder of its own, holding one empty level scene and no Act2. The GUID keeps
        // simultaneous runs apart.
        var root = Path.Combine(Path.GetTempPath(), "gorvale-noact-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "scenes", "Level 1.json"), "{ \"objects\": [] }");
        var world = new World(new ContentLibrary(root));
        var recorder = new Recorder();
        // The recorder serves as scene loader before the manager joins the world, so the loads it
        // asks for are noted.
        TestHost.Build(world).Serve<Gorvale.Flow.ISceneLoader>(recorder);
        var game = new GameManager();
        game.levels.Add(new Level { levelName = "Level 1", levelNumber = 1, levelSceneName = "Level 1", act = Act.Act2, locked = false });
        world.CreateObject("Managers", world.GetOrCreateScene("Managers")).AddComponent(game);
        world.Frame(1f / 60f);
        try
        {
            game.PlayLevel(game.levels[0]);
            Assert.Single(Errors, e => e.Contains("Act2") && e.Contains("\"Level 1\""));
            Assert.Equal(new[] { "load Level 1" }, recorder.Calls);
            // The act still advances although its introduction was never shown.
            Assert.Equal(Act.Act2, game.currentAct);
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary folder is not left behind.
            Directory.Delete(root, true);
        }
    }

    private static (GameHarness h, ActUI ui) OpenAct(string act = "Act1")
    {
        var h = new GameHarness();
        h.World.ActiveScene = h.World.LoadSceneNow(act);
        // Switched off so that ActUI comes in once, through the explicit load below. A frame then
        // runs before the announcement, which gives the interface's components time to start. The
        // caller owns the returned harness and must dispose it.
        h.World.Find("UILoader")?.SetActive(false);
        h.World.LoadSceneNow("ActUI");
        h.World.Frame(GameHarness.FrameSeconds);
        UILoader.Announce(h.World, "ActUI");
        return (h, h.World.FindObjectOfType<ActUI>()!);
    }

    /// <summary>
    /// Compares the whole entry, so "load Level 10" does not count as Level 1.
    /// </summary>
    private static int Loads(GameHarness h, string scene) => h.Recorder.Calls.Count(c => c == "load " + scene);

    [Fact]
    public void An_introduction_left_alone_walks_him_in_shuts_the_door_shows_the_title_and_starts_the_level_2_5_s_later()
    {
        var (h, _) = OpenAct();
        using var harness = h;
        var walker = h.World.FindObjectOfType<Hooman>()!;
        var title = h.World.FindObjectOfType<ActTextController>()!;
        // Opened directly, the introduction plays the act's first level.
        Assert.Same(h.Game.levels[0], h.Game.nextLevel);
        // Negative means the door has not shut yet; the skeleton's DoorClosed event replaces it
        // with the clock time.
        float doorClosedAt = -1f;
        h.World.FindObjectOfType<Outhouse>()!.skeleton!.State!.Event += (_, e) => { if (e.Data.Name == "DoorClosed") doorClosedAt = (float)h.World.Clock.Time; };
        Assert.True(h.RunUntil(() => walker.outhouseReached, 12f), "the walker never reached the outhouse");
        Assert.True(title.Shown);
        Assert.True(h.RunUntil(() => doorClosedAt >= 0f, 5f), "the door never shut");
        Assert.True(h.RunUntil(() => Loads(h, "Level 1") > 0, 5f));
        // Compared to one decimal, since the load can only fall on a frame and not exactly 2.5 s
        // after the event.
        Assert.Equal(2.5, h.World.Clock.Time - doorClosedAt, 1);
        Assert.Contains("sfx Footsteps", h.Recorder.Calls);
        Assert.Contains("sfx OuthouseDoorClose", h.Recorder.Calls);
        Assert.Contains("sfx Fart2", h.Recorder.Calls);
    }

    [Theory]
    [InlineData(1f)]     // long before the door
    [InlineData(-1f)]    // during the 2.5 s after it shut
    public void Skipping_starts_the_level_once_and_the_door_does_not_start_it_again(float skipAt)
    {
        var (h, ui) = OpenAct("Act1");
        using var harness = h;
        var walker = h.World.FindObjectOfType<Hooman>()!;
        // A negative value is a flag, not a time: it selects the branch that waits for the man to
        // arrive.
        if (skipAt > 0f) h.Step(skipAt);
        else
        {
            h.RunUntil(() => walker.outhouseReached, 12f);
            // 2.2 s after arrival is 0.8 s after the door shut, so 1.7 s of the wait is still
            // pending when Skip is called.
            h.Step(2.2f);   // the door shuts 1.4 s after he arrives
        }
        ui.Skip();
        // No frame runs after Skip, so the load must be requested within the call.
        Assert.Equal(1, Loads(h, "Level 1"));
        h.Step(12f);
        // Counts loads of any scene, so a late second start would be noticed whatever it opened.
        Assert.Equal(1, h.Recorder.Calls.Count(c => c.StartsWith("load ")));
    }
}
