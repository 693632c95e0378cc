/*
 * Loads the shipped "End" scene and its "EndUI" into one harness world and checks that their parts
 * are present and refer to each other. No frame is stepped, so it tests the content as loaded and
 * not its play. The order matters: the interface is loaded after the level, and its icons are then
 * measured against the manager's poop count.
 */
using Gorvale.EndGame;
using Gorvale.LevelWorld;
using Gorvale.Poops;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.EndGame;

/// <summary>What the shipped closing level must hold for its run to be playable and winnable.</summary>
public sealed class EndContentTests
{
    [Fact]
    public void The_shipped_closing_level_holds_its_run_and_is_the_last_of_the_catalogue()
    {
        using var h = new GameHarness();
        var scene = h.World.LoadSceneNow("End");
        Assert.NotNull(scene);
        // The test loads "EndUI" itself further down, so the level's own loader is switched off.
        h.World.Find("UILoader")?.SetActive(false);
        var manager = h.World.FindObjectOfType<EndLevelManager>();
        Assert.NotNull(manager);
        Assert.Equal("EndLevelManager", manager!.GameObject.Name);
        Assert.NotNull(manager.cameraFollower);
        Assert.True(manager.poopCount > 0);
        var controller = h.World.FindObjectOfType<EndGameController>();
        Assert.IsType<Apoomination>(controller?.poo);
        Assert.Same(manager, controller!.endLevelManager);
        Assert.NotNull(controller.cam);
        // The detector rides with the camera; the finish lies past the end of the scroll.
        var detector = h.World.FindObjectOfType<DetectApoomination>();
        // A missing detector or parent gives null here and fails, since the follower was checked
        // above.
        Assert.Same(manager.cameraFollower, detector?.Transform.Parent?.GameObject);
        var finish = h.World.FindObjectOfType<EndLevelTrigger>();
        Assert.Same(manager, finish?.endLevelManager);
        Assert.True(finish!.Transform.Position.X > manager.scrollEndX);
        Assert.True(h.World.FindObjectsOfType<PoopCollectable>().Count >= 20);
        Assert.True(h.World.FindObjectsOfType<FragilePlank>().Count >= 10);

        var ui = h.World.LoadSceneNow("EndUI");
        Assert.NotNull(ui);
        var endUI = h.World.FindObjectOfType<EndUI>();
        // There must be an icon for each poop the run starts with.
        Assert.True(endUI != null && endUI.remainingPoops.Count >= manager.poopCount && endUI.failedPanel != null && endUI.textLives != null);
        // The manager is still found, so loading the interface did not replace the level.
        Assert.NotNull(h.World.Find("EndLevelManager"));

        var catalogue = File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json"));
        var levels = System.Text.Json.Nodes.JsonNode.Parse(catalogue)!["components"]![0]!["levels"]!.AsArray();
        // The last catalogue entry has to be the closing level.
        Assert.Equal("End", (string?)levels[^1]!["levelSceneName"]);
    }
}
