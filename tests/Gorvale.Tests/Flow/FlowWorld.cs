/*
 * Gives flow tests one object to start, step and tear down a whole game. The constructor wires
 * content, clock, audio and context, hooks both recorders, and only then loads scenes, so whatever
 * the first loads announce or warn about is already recorded. Tests move time on with Step and
 * look at the result through the properties and CountScenes.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Flow;

/// <summary>
/// A headless world over the real content, started as the game starts: the managers scene first,
/// then the first screen. Records every UI announcement and the warnings. Disposing unloads everything.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly World World;
    public readonly List<string> Announced = new();
    private readonly LogCapture _log;
    public List<string> Warnings => _log.Messages;
    /// <summary>
    /// Kept so that Dispose takes the same handler off UILoaded.
    /// </summary>
    private readonly Action<string> _record;

    public FlowWorld(string? firstScene = "MenuScene", bool loadManagers = true, Gorvale.Engine.Platform.SettingsStore? settings = null,
        HostServices? host = null)
    {
        Log.ToConsole = false;
        var content = new ContentLibrary(GameHarness.ContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        World = new World(content, 7, settings);
        var clock = World.Clock;
        // The backend reads the clock at each call, and reads unscaled time, so slow motion does
        // not slow the time it sees.
        World.SetService(new AudioSystem(new NullAudioBackend(() => clock.UnscaledTime)));
        var context = host != null ? GameContext.Build(World, host) : TestHost.Build(World);
        _record = Announced.Add;
        context.Flow.UILoaded += _record;
        _log = new LogCapture(LogLevel.Warning);
        if (loadManagers) World.LoadSceneNow("Managers");
        if (firstScene != null) World.ActiveScene = World.LoadSceneNow(firstScene);
    }

    /// <summary>
    /// The "!" only quiets the compiler: where no loader is registered this still returns null.
    /// </summary>
    public SceneLoader Loader => GameContext.Of(World).Loader!;

    public SceneLoaderUI Panel => World.FindObjectOfType<SceneLoaderUI>()!;

    public int CountScenes(string name)
    {
        int n = 0;
        foreach (var s in World.Scenes) if (s.Name == name) n++;
        return n;
    }

    public void Step(float seconds, Action? afterEachFrame = null)
    {
        // Rounds to whole frames: 0.1 s runs 6, and half a frame or less runs none.
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            World.Frame(FrameSeconds);
            afterEachFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        // Unhooked before the scenes go, so the teardown adds nothing to Announced.
        GameContext.Of(World).Flow.UILoaded -= _record;
        _log.Dispose();
        // Loops over a copy, as unloading a scene can change World.Scenes.
        foreach (var scene in World.Scenes.ToList()) World.UnloadScene(scene.Name);
        World.Frame(FrameSeconds);
        World.Frame(FrameSeconds);
    }
}
