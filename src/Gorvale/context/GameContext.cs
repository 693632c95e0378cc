using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Fx;
using Gorvale.Input;
using Gorvale.Kinds;
using Gorvale.LevelWorld;
using Gorvale.Poops;
using Gorvale.Saves;
using Gorvale.Services;

namespace Gorvale.Context;

/// <summary>
/// Everything a world's game code collaborates with: the persistent managers, once they have
/// registered, and the seams of each subsystem. The host builds one per world before the first scene
/// loads; a world that no host built (a test's) gets one of logging stand-ins on first use. Each seam
/// starts as a stand-in and is replaced by the component or service that serves it.
/// </summary>
public sealed class GameContext
{
    private readonly Dictionary<Type, Component> _managers = new();

    private GameContext(World world, bool isHostWorld, SaveFolder saves)
    {
        World = world;
        IsHostWorld = isHostWorld;
        SaveFolder = saves;
        Input = world.GetService<InputSystem>() ?? new InputSystem();
        Camera = new MainCameraScreenToWorld(world);
        PlayServices = new GameServicesSession(this);
        PoopKinds = PoopKinds.Load(world.Content.PathOf(PoopKinds.ContentPath));
        Network = world.GetService<INetworkReachability>() ?? new FixedReachability();
        OutfitUnlocker = new OutfitDrop(this);
        world.AddSystem(new Gorvale.Saves.SaveAnswers(this));
    }

    public World World { get; }

    /// <summary>True for the world the desktop host runs; only its managers fill the static <c>instance</c> fields and raise the static events.</summary>
    public bool IsHostWorld { get; }

    // ---- persistent managers -------------------------------------------------------------

    /// <summary>The game state: levels, progress, outfits, settings, slow motion.</summary>
    public GameManager? Game => Manager<GameManager>();

    /// <summary>The game state as the props of an act's opening see it.</summary>
    public ILevelSequence? Levels => Game;

    public ProfileManager? ProfileManager => Manager<ProfileManager>();

    public SceneLoader? Loader => Manager<SceneLoader>();

    public PlayService? PlayService => Manager<PlayService>();

    // ---- the level being played: its components register, the interface scenes read ----

    /// <summary>The level being played, from its manager's waking to its destruction; null between levels.</summary>
    public LevelManager? Level { get; set; }

    /// <summary>The level's flinger controller, while the level lives.</summary>
    public GameController? Controller { get; set; }

    /// <summary>The level's poops, while the level lives.</summary>
    public PoopManager? PoopManager { get; set; }

    /// <summary>The registered manager of type <typeparamref name="T"/>, or null before it has woken or after it is gone.</summary>
    public T? Manager<T>() where T : Component =>
        _managers.TryGetValue(typeof(T), out var m) && !m.IsDestroyed ? (T)m : null;

    /// <summary>Registers the first live manager of its type; false when another is already registered.</summary>
    internal bool TryRegister<T>(T manager) where T : Component
    {
        if (Manager<T>() is { } live && live != manager) return false;
        _managers[typeof(T)] = manager;
        return true;
    }

    internal void Unregister<T>(T manager) where T : Component
    {
        if (_managers.TryGetValue(typeof(T), out var m) && m == manager) _managers.Remove(typeof(T));
    }

    // ---- state and services of the run ---------------------------------------------------

    /// <summary>The local save files.</summary>
    public SaveFolder SaveFolder { get; set; }

    /// <summary>The cloud folder the host was given (--cloud-dir); null means GORVALE_CLOUD_DIR or "cloud" in the data folder.</summary>
    public string? CloudDirectory { get; set; }

    /// <summary>Answers the sign-in prompt without showing it (headless and scripted runs); null shows the prompt.</summary>
    public bool? PromptAutoAnswer { get; set; }

    /// <summary>The activated game services; null until the play service activates them (or a test or the host sets them).</summary>
    public IGameServicesClient? GameServicesClient { get; set; }

    /// <summary>Sign-in, saved games, achievements and the leaderboard over <see cref="GameServicesClient"/>.</summary>
    public GameServicesSession PlayServices { get; }

    /// <summary>The record of every poop kind.</summary>
    public PoopKinds PoopKinds { get; }

    /// <summary>The world's input devices and action maps.</summary>
    public InputSystem Input { get; }

    // ---- signals of the world ------------------------------------------------------------

    public GameEvents GameEvents { get; } = new();

    public SlowMotion SlowMotion { get; } = new();

    public PoopQueueEvents PoopQueue { get; } = new();

    public FlowEvents Flow { get; } = new();

    // ---- seams: stand-ins until a component or the host serves them ----------------------

    public IAudioManager Audio { get; set; } = new LoggingAudioManager();
    public IPlatformService Platform { get; set; } = new LoggingPlatformService();
    public IProfileManager Profiles { get; set; } = new LoggingProfileManager();
    public ISceneLoader SceneLoader { get; set; } = new LoggingSceneLoader();
    public IAnalytics Analytics { get; set; } = new SilentAnalytics();
    /// <summary>The drop of a level whose scene holds no unlocker of its own: no card, the outfit is found and saved all the same.</summary>
    public IOutfitUnlocker OutfitUnlocker { get; set; }
    /// <summary>The level interface's book of kinds; null while no book is loaded (a level then starts without it).</summary>
    public IBookOfPoo? BookOfPoo { get; set; }
    public IAnimations Animations { get; set; } = new SkeletonAnimations();
    public ICameraImpulse CameraImpulse { get; set; } = new ShakeImpulse();
    public IVisualEffects Effects { get; set; } = new ParticleEffects();
    public IScreenToWorld Camera { get; set; }
    public IPointerSource Pointer { get; set; } = new VirtualPointer();
    /// <summary>The device's internet reachability: the host's system service, else always reachable.</summary>
    public INetworkReachability Network { get; set; }

    /// <summary>The level's tutorial, when the level has one and its screen has registered.</summary>
    public ILevelTutorial? Tutorial { get; set; }

    /// <summary>The end-of-level screen, once it has registered.</summary>
    public IEndLevelManager? EndLevel { get; set; }

    /// <summary>Finished plays, the slot's best play of each level, and the play waiting to be watched.</summary>
    public IReplayShelf Replays { get; set; } = new ReplaysInMemory();

    /// <summary>Quits the application; the stand-in only logs.</summary>
    public Action Quit { get; set; } = () => Log.Info("application: Quit");

    /// <summary>Builds the context of a world the host runs, before its first scene loads.</summary>
    public static GameContext Build(World world, SaveFolder saves, bool isHostWorld)
    {
        if (world.GetService<GameContext>() != null) throw new InvalidOperationException("The world already has its game context.");
        var context = new GameContext(world, isHostWorld, saves);
        context.Replays = new ReplayShelf(context);
        world.SetService(context);
        return context;
    }

    /// <summary>
    /// The world's context. A world that no host built gets stand-ins, and a save folder of its own under
    /// the temporary folder, so such worlds (tests, tools) never share files or touch the player's saves.
    /// </summary>
    public static GameContext Of(World world)
    {
        var context = world.GetService<GameContext>();
        if (context == null)
        {
            string folder = Path.Combine(Path.GetTempPath(), "gorvale-world-" + Guid.NewGuid().ToString("N"));
            context = new GameContext(world, isHostWorld: false, new SaveFolder(folder));
            world.SetService(context);
        }
        return context;
    }
}
