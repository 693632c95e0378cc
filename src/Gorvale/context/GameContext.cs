using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Hints;
using Gorvale.Fx;
using Gorvale.Input;
using Gorvale.Kinds;
using Gorvale.LevelWorld;
using Gorvale.Poops;
using Gorvale.Saves;
using Gorvale.Services;
using Gorvale.Workshop;

namespace Gorvale.Context;

/// <summary>
/// Everything a world's game code collaborates with: the persistent managers, once they have
/// registered, what the host owns (read-only, given when the host builds the context), the seams of
/// each subsystem and the scope of the level being played. A seam starts as a stand-in; the component
/// or service that serves it calls <see cref="Serve{T}"/>, and a component's seam goes back to the
/// stand-in when it is destroyed.
/// </summary>
public sealed class GameContext
{
    private readonly Dictionary<Type, Component> _managers = new();
    // Per seam, its servers in the order they came; the newest live one serves.
    private readonly Dictionary<Type, List<object>> _served = new();
    private readonly Dictionary<Type, object> _standIns = new();
    private readonly HostServices _host;
    private LevelScope _level = new();

    private GameContext(World world, HostServices host)
    {
        World = world;
        _host = host;
        Input = world.GetService<InputSystem>() ?? new InputSystem();
        if (world.GetService<InputSystem>() != null) NavigationKeys.Attach(world, Input);
        PlayServices = new GameServicesSession(this);
        PoopKinds = PoopKinds.Load(world.Content.PathOf(PoopKinds.ContentPath));
        StandIn<IAudioManager>(new LoggingAudioManager());
        StandIn<IPlatformService>(new LoggingPlatformService());
        StandIn<IProfileManager>(new LoggingProfileManager());
        StandIn<ISceneLoader>(new LoggingSceneLoader());
        StandIn<IAnalytics>(new SilentAnalytics());
        StandIn<IOutfitUnlocker>(new OutfitDrop(this));
        StandIn<IAnimations>(new SkeletonAnimations());
        StandIn<ICameraImpulse>(new ShakeImpulse());
        StandIn<IVisualEffects>(new ParticleEffects());
        StandIn<IScreenToWorld>(new MainCameraScreenToWorld(world));
        StandIn<IPointerSource>(new VirtualPointer());
        StandIn<INetworkReachability>(world.GetService<INetworkReachability>() ?? new FixedReachability());
        StandIn<IReplayShelf>(new ReplaysInMemory());
        Scores = new BestScores(this);
        StandIn<ILevelProver>(new LevelProofUnavailable());
        // Every world's levels live in its save folder (a test's is a folder of its own).
        StandIn<IWorkshopShelf>(new WorkshopShelf(this));
        world.SceneUnloaded += scene => { if (_level.Scene == scene) CloseLevelScope(); };
        world.AddSystem(new Gorvale.Saves.SaveAnswers(this));
    }

    public World World { get; }

    /// <summary>True for the world the desktop host runs; only its managers fill the static <c>instance</c> fields and raise the static events.</summary>
    public bool IsHostWorld => _host.IsHostWorld;

    // ---- persistent managers -------------------------------------------------------------

    /// <summary>The game state: levels, progress, outfits, settings, slow motion.</summary>
    public GameManager? Game => Manager<GameManager>();

    /// <summary>The game state as the props of an act's opening see it.</summary>
    public ILevelSequence? Levels => Game;

    public ProfileManager? ProfileManager => Manager<ProfileManager>();

    public SceneLoader? Loader => Manager<SceneLoader>();

    public PlayService? PlayService => Manager<PlayService>();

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

    // ---- the level being played: its members register, its interface scenes read ---------

    /// <summary>The level being played; a fresh, empty scope between levels.</summary>
    public LevelScope LevelScope => _level;

    /// <summary>The level being played, from its manager's waking to its scene's unloading; null between levels.</summary>
    public LevelManager? Level => _level.Level;

    /// <summary>The level's flinger controller, while the level lives.</summary>
    public GameController? Controller => _level.Controller;

    /// <summary>The level's poops, while the level lives.</summary>
    public PoopManager? PoopManager => _level.PoopManager;

    /// <summary>The level's lesson, when it has one.</summary>
    public Tutorial? Tutorial => _level.Tutorial;

    /// <summary>The closing level's manager, while the closing level is played.</summary>
    public IEndLevelManager? EndLevel => _level.EndLevel;

    /// <summary>The level interface's book of kinds; null while no book is loaded (a level then starts without it).</summary>
    public IBookOfPoo? BookOfPoo => _level.BookOfPoo;

    private void CloseLevelScope()
    {
        _level.Close();
        _level = new LevelScope();
    }

    // ---- what the host owns ----------------------------------------------------------------

    /// <summary>The local save files.</summary>
    public SaveFolder SaveFolder => _host.SaveFolder;

    /// <summary>The cloud folder the host was given (--cloud-dir); null means GORVALE_CLOUD_DIR or "cloud" in the data folder.</summary>
    public string? CloudDirectory => _host.CloudDirectory;

    /// <summary>Answers the sign-in prompt without showing it (headless and scripted runs); null shows the prompt.</summary>
    public bool? PromptAutoAnswer => _host.PromptAutoAnswer;

    /// <summary>Quits the application; the stand-in only logs.</summary>
    public Action Quit => _host.Quit;

    /// <summary>The host's check of won plays; null where bests are entered unchecked.</summary>
    public IPlayCheck? PlayCheck => _host.PlayCheck;

    // ---- state and services of the run ---------------------------------------------------

    /// <summary>The activated game services; null until the play service activates them (or a test or the host serves them).</summary>
    public IGameServicesClient? GameServicesClient => Current<IGameServicesClient>();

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

    /// <summary>Each level's best, entered once its play is shown to earn it.</summary>
    public BestScores Scores { get; }

    // ---- seams: stand-ins until a component or the host serves them ----------------------

    public IAudioManager Audio => Current<IAudioManager>()!;
    public IPlatformService Platform => Current<IPlatformService>()!;
    public IProfileManager Profiles => Current<IProfileManager>()!;
    public ISceneLoader SceneLoader => Current<ISceneLoader>()!;
    public IAnalytics Analytics => Current<IAnalytics>()!;
    /// <summary>The drop of a level whose scene holds no unlocker of its own: no card, the outfit is found and saved all the same.</summary>
    public IOutfitUnlocker OutfitUnlocker => Current<IOutfitUnlocker>()!;
    public IAnimations Animations => Current<IAnimations>()!;
    public ICameraImpulse CameraImpulse => Current<ICameraImpulse>()!;
    public IVisualEffects Effects => Current<IVisualEffects>()!;
    public IScreenToWorld Camera => Current<IScreenToWorld>()!;
    public IPointerSource Pointer => Current<IPointerSource>()!;
    /// <summary>The device's internet reachability: the host's system service, else always reachable.</summary>
    public INetworkReachability Network => Current<INetworkReachability>()!;
    /// <summary>Finished plays, the slot's best play of each level, and the play waiting to be watched.</summary>
    public IReplayShelf Replays => Current<IReplayShelf>()!;
    /// <summary>The workshop's solver: the desktop host serves it, elsewhere every prove says it cannot run.</summary>
    public ILevelProver Prover => Current<ILevelProver>()!;
    /// <summary>The workshop's level files: listed, saved, exported, made playable by their scene names.</summary>
    public IWorkshopShelf Workshop => Current<IWorkshopShelf>()!;

    /// <summary>
    /// <paramref name="server"/> serves the seam <typeparamref name="T"/> from now on. The level's own
    /// objects (its managers, controller, tutorial, hints, the closing level's manager) open the level's
    /// scope for their scene; its interface (book, panels, cards) joins the scope that is open; anything
    /// else (a screen's interface, an outside service) serves the world. A component that is destroyed
    /// serves no more, and the seam falls back to the one before it.
    /// </summary>
    public void Serve<T>(T server) where T : class
    {
        if (IsLevelOwn(typeof(T)))
        {
            var scene = (server as Component)?.GameObject?.Scene;
            bool other = (_level.Scene != null && scene != null && _level.Scene != scene)
                || _level.Get(typeof(T)) is { } live && !ReferenceEquals(live, server);
            if (other) CloseLevelScope();
            if (scene != null) _level.Bind(scene);
            _level.Add(server);
            return;
        }
        if (IsLevelInterface(typeof(T)))
        {
            _level.Add(server);
            return;
        }
        if (!_served.TryGetValue(typeof(T), out var list)) _served[typeof(T)] = list = new();
        list.Remove(server);
        list.Add(server);
    }

    /// <summary>Gives the seam back: to the server before this one, else to the stand-in.</summary>
    public void Withdraw<T>(T server) where T : class
    {
        if (IsLevelOwn(typeof(T)) || IsLevelInterface(typeof(T))) _level.Remove(server);
        else if (_served.TryGetValue(typeof(T), out var list)) list.Remove(server);
    }

    /// <summary>The world's live server of <typeparamref name="T"/>: a screen's interface once it has registered; null when none has.</summary>
    public T? Served<T>() where T : class
    {
        if (IsLevelOwn(typeof(T)) || IsLevelInterface(typeof(T))) return _level.Get(typeof(T)) as T;
        return Current<T>();
    }

    private T? Current<T>() where T : class
    {
        if (_served.TryGetValue(typeof(T), out var list))
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] is Component { IsDestroyed: true }) { list.RemoveAt(i); continue; }
                return (T)list[i];
            }
        return _standIns.TryGetValue(typeof(T), out var standIn) ? (T)standIn : null;
    }

    private void StandIn<T>(T standIn) where T : class => _standIns[typeof(T)] = standIn;

    private static bool IsLevelOwn(Type t) =>
        t == typeof(LevelManager) || t == typeof(GameController) || t == typeof(PoopManager) || t == typeof(HintManager)
        || t == typeof(Tutorial) || t == typeof(IEndLevelManager);

    private static bool IsLevelInterface(Type t) =>
        t == typeof(IBookOfPoo) || t == typeof(ILevelUI) || t == typeof(PoopManagerUI);

    /// <summary>Builds the context of a world, before its first scene loads, from what the host owns.</summary>
    public static GameContext Build(World world, HostServices host)
    {
        if (world.GetService<GameContext>() != null) throw new InvalidOperationException("The world already has its game context.");
        var context = new GameContext(world, host);
        // The host's plays are kept in its data folder; a test's world keeps them in memory.
        if (host.IsHostWorld) context.Serve<IReplayShelf>(new ReplayShelf(context));
        world.SetService(context);
        return context;
    }

    /// <summary>The world's context, which its host built before the first scene.</summary>
    public static GameContext Of(World world) =>
        world.GetService<GameContext>()
        ?? throw new InvalidOperationException("This world has no game context: its host builds one with GameContext.Build before the first scene.");
}
