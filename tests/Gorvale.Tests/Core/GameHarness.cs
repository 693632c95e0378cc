using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Input;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

/// <summary>
/// A headless world over the real content folder, with recorded services, a game state holding
/// "Level 1".."Level 3", and a pointer in world metres. Disposing unloads everything.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public readonly World World;
    public readonly Recorder Recorder = new();
    public readonly VirtualPointer Pointer = new();
    public readonly GameContext Services;
    public readonly GameManager Game;

    /// <param name="shipped">Play the shipped levels; otherwise the frozen fixture levels the older tests were written against.</param>
    /// <param name="saves">The save folder the host would own; by default one of its own under the temporary folder.</param>
    public GameHarness(int seed = 1, Action<GameManager>? configure = null, bool shipped = false, Gorvale.Saves.SaveFolder? saves = null)
    {
        Log.ToConsole = false;
        var content = new ContentLibrary(shipped ? ContentFolder : LegacyContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        World = new World(content, seed);
        Services = TestHost.Build(World, saves);
        Services.Serve<Gorvale.Services.IPlatformService>(Recorder);
        Services.Serve<Gorvale.Flow.ISceneLoader>(Recorder);
        Services.Serve<Gorvale.Services.IAnalytics>(Recorder);
        Services.Serve<IProfileManager>(Recorder);
        Services.Serve<IOutfitUnlocker>(Recorder);
        Services.Serve<Gorvale.Audio.IAudioManager>(Recorder);
        Services.Serve<Gorvale.Fx.IAnimations>(Recorder);
        Services.Serve<IPointerSource>(Pointer);
        // Tests aim in world metres: the pointer's positions pass through unconverted.
        Services.Serve<IScreenToWorld>(new WorldPointer());

        var game = new GameManager();
        for (int n = 1; n <= 3; n++)
            game.levels.Add(new Level { levelName = "Level " + n, levelNumber = n, levelSceneName = "Level " + n, act = Act.Act1, locked = n > 1 });
        foreach (PooType t in Enum.GetValues<PooType>()) game.poops.Add(new Poop { type = t, unlocked = t is PooType.mrBrown or PooType.slipper });
        game.currentLevel = game.levels[0];
        configure?.Invoke(game);
        var managers = World.CreateObject("Managers", World.GetOrCreateScene("Managers"));
        managers.AddComponent(game);
        Game = game;
    }

    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes")) && File.Exists(Path.Combine(dir.FullName, "Gorvale.sln"))) return candidate;
            }
            throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
        }
    }

    private static readonly Lazy<string> Legacy = new(MakeLegacyContent, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The shipped content with the fixture levels (tests/Gorvale.Tests/Fixtures) laid over it: the first levels and
    /// the rig as the physics, queue, interface and creature tests were written against them.
    /// </summary>
    public static string LegacyContentFolder => Legacy.Value;

    private static string MakeLegacyContent()
    {
        string shipped = ContentFolder;
        string fixtures = Path.Combine(Path.GetDirectoryName(shipped)!, "tests", "Gorvale.Tests", "Fixtures");
        string root = Path.Combine(Path.GetTempPath(), "gorvale-legacy-content-" + System.Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Copy(shipped, root, skip: "solutions");
        foreach (var file in Directory.EnumerateFiles(fixtures, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(fixtures, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return root;
    }

    private static void Copy(string from, string to, string skip)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from))
            if (Path.GetFileName(d) != skip) Copy(d, Path.Combine(to, Path.GetFileName(d)), skip);
    }

    public LevelManager Level => World.FindObjectOfType<LevelManager>()!;
    public GameController Controller => World.FindObjectOfType<GameController>()!;
    public PoopManager Queue => World.FindObjectOfType<PoopManager>()!;

    /// <summary>Loads a level scene as the current level and announces its UI, as the UI loader would.</summary>
    public void LoadLevel(int number)
    {
        Game.currentLevel = Game.levels[number - 1];
        var scene = World.LoadSceneNow("Level " + number) ?? throw new InvalidOperationException("Level " + number + " did not load");
        World.ActiveScene = scene;
        // The test announces the interface itself and brings its own when it needs one.
        World.Find("UILoader")?.SetActive(false);
        Gorvale.Flow.UILoader.Announce(World, "LevelUI");
    }

    /// <summary>Loads a level and runs its start sequence until it is playable.</summary>
    public void StartLevel(int number)
    {
        LoadLevel(number);
        RunUntil(() => Level.levelState == LevelManager.LevelState.started, 10f);
    }

    public void Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++) World.Frame(FrameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            World.Frame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Press at one world point, pull to another over a few frames, release.</summary>
    public void Drag(Vector2 press, Vector2 release)
    {
        Pointer.PointerPosition = press;
        Controller.OnDragStart();
        World.Frame(FrameSeconds);
        Pointer.PointerPosition = release;
        World.Frame(FrameSeconds);
        Controller.OnDragEnd();
    }

    public (int points, bool victory)? LastEnd;

    /// <summary>Flings every poop with the same pull and plays until the level ends.</summary>
    public (int points, bool victory)? PlayOut(Vector2 pull, float maxSeconds = 40f)
    {
        LastEnd = null;
        Level.onLevelEnd += (p, v, _) => LastEnd = (p, v);
        var press = new Vector2(12f, 3f);
        for (int i = 0; i < 3 && Controller.GetActivePoop() != null; i++)
        {
            Drag(press, press - pull);
            Step(0.5f);
        }
        RunUntil(() => LastEnd != null, maxSeconds);
        return LastEnd;
    }

    public void Dispose()
    {
        foreach (var scene in World.Scenes.ToList()) World.UnloadScene(scene.Name);
        World.Frame(FrameSeconds);
        World.Frame(FrameSeconds);
    }
}

/// <summary>Takes pointer positions as world points, so tests aim in metres whatever the camera.</summary>
internal sealed class WorldPointer : IScreenToWorld
{
    public Vector2 ScreenToWorld(Vector2 screen) => screen;
}
