/*
 * Checks how screens follow one another: start-up, the announcements of a UILoader, refused and
 * repeated requests, and second copies of persistent objects. Each test builds its own FlowWorld,
 * acts on the world, its loader or a menu button, steps some frames and compares the loaded scenes
 * and objects, the announcements or the loader's phase. Time passes only in those steps, so a test
 * can stop in the middle of a change and look at it.
 */
using Gorvale.Audio;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Flow;
using Gorvale.Menus;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Flow;

public class SceneFlowTests
{
    [Fact]
    public void Start_up_loads_GlobalUI_once_and_reveals_the_screen_without_a_scene_change()
    {
        using var w = new FlowWorld();
        int covers = 0, reveals = 0;
        // The counters are attached after the constructor has loaded the first scenes but before
        // the first frame, so they count only what the frames raise.
        w.Loader.FadeInStart += () => covers++;
        Action revealed = () => reveals++;
        GameContext.Of(w.World).Flow.FadeOutComplete += revealed;
        try
        {
            w.Step(2f);
        }
        finally { GameContext.Of(w.World).Flow.FadeOutComplete -= revealed; }

        Assert.Equal(1, w.CountScenes("GlobalUI"));
        Assert.Equal(1, w.Announced.Count(n => n == "GlobalUI"));
        Assert.Contains("MainMenuUI", w.Announced);
        Assert.Equal(0, covers);
        Assert.Equal(1, reveals);
        Assert.False(w.Panel.fadePanel!.ActiveSelf);
        Assert.Equal("MenuScene", w.Loader.currentScene);
        Assert.Equal(SceneChangePhase.Idle, w.Loader.Phase);
        Assert.NotNull(w.World.FindObjectOfType<Gorvale.Menus.MainMenuUI>()!.boundMainMenuManager);
    }

    /// <summary>
    /// GlobalUI is expected only where the loader had to load it itself, while the loader's own
    /// scene is announced even though it was already loaded. When both are announced, the own scene
    /// comes first.
    /// </summary>
    [Theory]
    [InlineData("", false, new[] { "GlobalUI" })]
    [InlineData("", true, new string[0])]
    [InlineData("MainMenuUI", true, new[] { "MainMenuUI" })]
    [InlineData("MainMenuUI", false, new[] { "MainMenuUI", "GlobalUI" })]
    public void A_UI_loader_announces_only_what_it_loaded_or_found_loaded(string uiScene, bool globalLoaded, string[] expected)
    {
        using var w = new FlowWorld(firstScene: null, loadManagers: false);
        if (globalLoaded) w.World.LoadSceneNow("GlobalUI");
        if (uiScene.Length > 0) w.World.LoadSceneNow(uiScene);
        var host = w.World.CreateObject("Screen", w.World.GetOrCreateScene("Screen"));
        host.AddComponent(new UILoader { scene = uiScene });

        w.World.Frame(FlowWorld.FrameSeconds);
        if (uiScene.Length > 0) Assert.Equal(uiScene, w.Announced.FirstOrDefault()); // announced on the first frame
        // Twelve more frames give GlobalUI time to load and a wrong second announcement time to
        // show up.
        w.Step(0.2f);

        Assert.Equal(expected, w.Announced);
        Assert.Equal(1, w.CountScenes("GlobalUI"));
        if (uiScene.Length > 0) Assert.Equal(1, w.CountScenes(uiScene));
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_refused_and_the_screen_stays()
    {
        using var w = new FlowWorld();
        w.Step(1f);
        w.Loader.LoadScene("Act9");
        // Three seconds are enough for a whole change, so an idle loader here means the request
        // was turned down and is not still waiting.
        w.Step(3f);
        Assert.Equal(SceneChangePhase.Idle, w.Loader.Phase);
        Assert.Equal("MenuScene", w.World.ActiveScene?.Name);
        Assert.Equal(1, w.CountScenes("MainMenuUI"));
    }

    [Fact]
    public void Second_copies_of_the_persistent_objects_remove_themselves()
    {
        using var w = new FlowWorld();
        w.Step(1f);
        var loader = w.Loader;
        var context = GameContext.Of(w.World);
        var audio = context.Manager<AudioManager>();
        var game = context.Game;
        var canvas = context.Manager<GlobalCanvas>();

        // The persistent objects outlive their scene, so loading it again creates second copies
        // beside them. The references taken above then show that the old objects stayed and the
        // new ones went.
        w.World.UnloadScene("Managers");
        w.Step(0.1f);
        w.World.LoadSceneNow("Managers");
        var extraCanvas = w.World.CreateObject("Second canvas", w.World.GetOrCreateScene("Extra"));
        extraCanvas.AddComponent(new GlobalCanvas());
        w.Step(0.1f);

        Assert.Single(w.World.FindObjectsOfType<SceneLoader>());
        Assert.Single(w.World.FindObjectsOfType<AudioManager>());
        Assert.Single(w.World.FindObjectsOfType<GameManager>());
        Assert.Single(w.World.FindObjectsOfType<Managers>());
        Assert.Single(w.World.FindObjectsOfType<GlobalCanvas>());
        Assert.Same(loader, context.Loader);
        Assert.Same(audio, context.Manager<AudioManager>());
        Assert.Same(game, context.Game);
        Assert.Same(canvas, context.Manager<GlobalCanvas>());

        // The loader that stayed must still be able to change scenes, not merely exist.
        loader.LoadScene("Level 1");
        w.Step(2f);
        Assert.Equal("Level 1", w.World.ActiveScene?.Name);
    }

    [Fact]
    public void Play_changes_the_screen_with_the_transition_camera_on_exactly_while_no_gameplay_scene_exists()
    {
        using var w = new FlowWorld();
        w.Step(1f);
        var camera = w.Panel.transitionOnlyCamera!.GameObject;
        int unloadsOfMenu = 0, mismatches = 0, framesWithout = 0;
        w.World.SceneUnloaded += s => { if (s.Name == "MenuScene") unloadsOfMenu++; };

        var play = w.World.FindObjectOfType<Gorvale.Menus.MainMenuUI>()!.playButton!;
        play.onClick.Invoke();
        // The second press comes before a frame has run, so it meets a change already asked for.
        // It must cause a warning and no second unload.
        play.onClick.Invoke();
        w.Step(3f, () =>
        {
            // The callback looks after each of the 180 frames. As framesWithout must end at 0,
            // zero mismatches also means that the camera was off after all of them.
            bool noGameplay = !w.World.IsSceneLoaded("MenuScene") && !w.World.IsSceneLoaded("LevelSelectionScene");
            if (noGameplay) framesWithout++;
            if (camera.ActiveSelf != noGameplay) mismatches++;
        });

        Assert.Equal(1, unloadsOfMenu);
        // Unload and load share one frame behind the cover, so no frame is left without a gameplay scene.
        Assert.Equal(0, framesWithout);
        Assert.Equal(1, w.Loader.LastChangeFrames);
        Assert.Equal(0, mismatches);
        Assert.Equal("LevelSelectionScene", w.World.ActiveScene?.Name);
        Assert.Equal("LevelSelectionScene", w.Loader.currentScene);
        Assert.False(w.World.IsSceneLoaded("MainMenuUI"));
        Assert.False(w.Panel.fadePanel!.ActiveSelf);
        Assert.Contains(w.Warnings, m => m.Contains("already being opened"));
    }

    [Fact]
    public void A_request_during_a_change_runs_after_it_and_the_latest_request_wins()
    {
        using var w = new FlowWorld();
        w.Step(1f);
        var unloaded = new List<string>();
        w.World.SceneUnloaded += s => unloaded.Add(s.Name);

        w.Loader.LoadScene("Level 1");
        // Six frames in, the screen is still being covered, so the next two requests arrive during
        // the change to Level 1. That change is still carried out, and Level 2 takes the place of
        // Level 3 before Level 3 is loaded.
        w.Step(0.1f);
        Assert.Equal(SceneChangePhase.Covering, w.Loader.Phase);
        w.Loader.LoadScene("Level 3");
        w.Loader.LoadScene("Level 2");
        w.Step(4f);

        // Level 1 brought its interface scene, which leaves with it.
        Assert.Equal(new[] { "MenuScene", "MainMenuUI", "Level 1", "LevelUI" }, unloaded.Where(n => n != "Level 2").ToArray());
        Assert.Equal("Level 2", w.World.ActiveScene?.Name);
        Assert.False(w.World.IsSceneLoaded("Level 3"));
        Assert.Equal(SceneChangePhase.Idle, w.Loader.Phase);
    }
}
