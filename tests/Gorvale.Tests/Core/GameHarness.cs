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
/// A headless world over the shipped content, with recorded services, a game state holding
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

    /// <param name="fixtures">Also offer the fixture levels ("Fixture 1".."Fixture 7", <see cref="StartFixture"/>) beside the shipped ones.</param>
    /// <param name="saves">The save folder the host would own; by default one of its own under the temporary folder.</param>
    /// <param name="playCheck">The host's check of new bests; by default none, and bests are entered at once.</param>
    public GameHarness(int seed = 1, Action<GameManager>? configure = null, bool fixtures = false, Gorvale.Saves.SaveFolder? saves = null, IPlayCheck? playCheck = null)
    {
        Log.ToConsole = false;
        var content = new ContentLibrary(fixtures ? FixtureContentFolder : ContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        World = new World(content, seed);
        Services = TestHost.Build(World, saves, playCheck: playCheck);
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

    private static readonly Lazy<string> Fixtures = new(MakeFixtureContent, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The shipped content with the fixture levels of tests/Gorvale.Tests/Fixtures added under their own names
    /// ("Fixture N" on the rig "rigs/level_fixture"): levels frozen as the geometry-bound tests were written against
    /// them, so that those tests keep their shots while the shipped levels change. Nothing shipped is replaced.
    /// </summary>
    public static string FixtureContentFolder => Fixtures.Value;

    private static string MakeFixtureContent()
    {
        string shipped = ContentFolder;
        string fixtures = Path.Combine(Path.GetDirectoryName(shipped)!, "tests", "Gorvale.Tests", "Fixtures");
        string root = Path.Combine(Path.GetTempPath(), "gorvale-fixture-content");
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        Copy(shipped, root, skip: "solutions");
        foreach (var file in Directory.EnumerateFiles(fixtures, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(fixtures, file));
            if (File.Exists(target)) throw new InvalidOperationException("the fixture " + file + " would replace shipped content");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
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

    /// <summary>Loads a shipped level scene as the current level and announces its UI, as the UI loader would.</summary>
    public void LoadLevel(int number) => Load("Level " + number, number);

    /// <summary>
    /// Loads "Fixture N" as the catalogue's level N (its entry names the fixture's scene), for a test bound to
    /// that fixture's geometry. Needs a harness made with <c>fixtures: true</c>.
    /// </summary>
    public void LoadFixture(int number)
    {
        if (World.Content.Root != FixtureContentFolder) throw new InvalidOperationException("this harness was made without fixtures");
        Game.levels[number - 1].levelSceneName = "Fixture " + number;
        Load("Fixture " + number, number);
    }

    private void Load(string sceneName, int number)
    {
        Game.currentLevel = Game.levels[number - 1];
        var scene = World.LoadSceneNow(sceneName) ?? throw new InvalidOperationException(sceneName + " did not load");
        World.ActiveScene = scene;
        // The test announces the interface itself and brings its own when it needs one.
        World.Find("UILoader")?.SetActive(false);
        Gorvale.Flow.UILoader.Announce(World, "LevelUI");
    }

    /// <summary>Loads a shipped level and runs its start sequence until it is playable.</summary>
    public void StartLevel(int number)
    {
        LoadLevel(number);
        RunUntil(() => Level.levelState == LevelManager.LevelState.started, 10f);
    }

    /// <summary>Loads a fixture level (<see cref="LoadFixture"/>) and runs its start sequence until it is playable.</summary>
    public void StartFixture(int number)
    {
        LoadFixture(number);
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

    /// <summary>Flings every poop with the same pull (pressed at <paramref name="press"/>, by default the fixture rig's flinger) and plays until the level ends.</summary>
    public (int points, bool victory)? PlayOut(Vector2 pull, float maxSeconds = 40f, Vector2? press = null)
    {
        LastEnd = null;
        Level.onLevelEnd += (p, v, _) => LastEnd = (p, v);
        var at = press ?? new Vector2(12f, 3f);
        for (int i = 0; i < 3 && Controller.GetActivePoop() != null; i++)
        {
            Drag(at, at - pull);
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
