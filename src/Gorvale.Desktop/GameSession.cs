using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Audio;
using Gorvale.Context;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;

namespace Gorvale.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless loop: data folder, log, settings,
/// content, the world, the script and the report. The host only decides how frames are timed and drawn.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string DefaultFirstScene = "MenuScene";
    public const string SandboxScene = "Playground";
    public const string ManagersScene = "Managers";

    private readonly List<string> _warnings = new();
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;

    private GameSession(CommandLine options, World world, string dataDir)
    {
        Options = options;
        World = world;
        DataDir = dataDir;
        _sink = (level, message) =>
        {
            if (level == LogLevel.Warning) _warnings.Add(message);
            else if (level == LogLevel.Error) _errors.Add(message);
        };
        Log.AddSink(_sink);
        // A scene loaded later (a screen's interface) or a template made in play that is broken leaves a
        // screen that can never work.
        world.ContentBroken += (_, _) => ContentBroken = true;
    }

    public CommandLine Options { get; }

    /// <summary>A player is at the screen: no headless, scripted or timed run.</summary>
    public bool Attended => IsAttended(Options);

    public static bool IsAttended(CommandLine o) =>
        !o.Headless && o.Script == null && o.SolveRun == null && o.Frames == null && o.Seconds == null && !o.UntilLevelEnd;

    public World World { get; }

    public string DataDir { get; }

    public ScriptPlayer? Script { get; private set; }

    /// <summary>The play of a --replay run.</summary>
    public Gorvale.Core.PlayRecording? Replay { get; private set; }

    /// <summary>The player stand-in of a --solve-run, recording into <see cref="Script"/>.</summary>
    public PlayDriver? Driver { get; private set; }

    private string? _recordTo;

    private DataFolderLock? _folderLock;

    public RunReport Report => World.RequireService<RunReport>();

    public string? FirstSceneName { get; private set; }

    /// <summary>The sound bank being made (or read from the cache) on a worker thread.</summary>
    public SoundGeneration? Sounds { get; private set; }

    public bool SoundsReady => Sounds == null || Sounds.IsComplete;

    /// <summary>Art and clips made on this computer: GORVALE_CACHE_DIR, else the system's cache folder.</summary>
    public string CacheDir { get; } = DataFolder.ResolveCache();

    /// <summary>
    /// Opens the sound output (silent in headless runs) and starts making the sound bank, or takes
    /// <paramref name="made"/>, a finished bank of the same recipes and cache that an earlier run made.
    /// </summary>
    public void BeginSounds(bool silent, SoundGeneration? made = null)
    {
        var audio = silent
            ? new AudioSystem(new NullAudioBackend(() => World.Clock.UnscaledTime), Log.Warning)
            : AudioSystem.CreateDefault(Log.Warning);
        World.SetService(audio);
        string recipes = World.Content.PathOf("sounds"), cache = Path.Combine(CacheDir, "sounds");
        var early = _earlySounds;
        _earlySounds = null;
        // The bank begun at start-up is of this content and cache, perhaps not finished yet.
        if (made == null && early != null && (silent || !early.Bank.SamplesOnDemand)) Sounds = early;
        else Sounds = made != null && made.IsFor(recipes, cache, silent) ? made : StartSounds(World.Content, CacheDir, silent);
    }

    private SoundGeneration? _earlySounds;

    private static SoundGeneration StartSounds(ContentLibrary content, string cacheDir, bool silent) =>
        SoundGeneration.Start(content.PathOf("sounds"), Path.Combine(cacheDir, "sounds"), SoundList.ClipNames(content.PathOf(SoundList.ContentPath)), Prebuilt.Sounds, silent);

    /// <summary>Builds the session; on failure prints one error line and gives the exit code.</summary>
    /// <param name="startSounds">
    /// Start reading the sound bank as soon as the content is found, while the world is built: for a process
    /// that plays one run (a worker hands its finished bank to each run instead).
    /// </param>
    public static GameSession? Create(CommandLine options, out int exitCode, bool startSounds = false)
    {
        exitCode = 0;
        string dataDir = DataFolder.Resolve(options.DataDir);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[error] The data folder " + dataDir + " cannot be created: " + e.Message);
            exitCode = 1;
            return null;
        }
        // Before anything in the folder is touched: a second game on it would interleave their writes.
        var folderLock = DataFolderLock.Take(dataDir, out string? refusal);
        if (folderLock == null)
        {
            Console.Error.WriteLine("[error] " + refusal);
            if (IsAttended(options)) DataFolderLock.ShowMessage("Gorvale", DataFolderLock.WindowText(dataDir));
            exitCode = 1;
            return null;
        }
        StartUpTrace.Mark("data folder");
        Log.OpenFile(Path.Combine(dataDir, "log", "gorvale.log"));
        Log.Info("Gorvale " + Gorvale.Menus.AppVersion.Text + " starting on " + System.Runtime.InteropServices.RuntimeInformation.OSDescription
            + " (" + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier + "); data folder " + dataDir + ", cache folder " + DataFolder.ResolveCache());
        int leftovers = AtomicFile.CleanTemporaryFiles(dataDir);
        if (leftovers > 0) Log.Info("Removed " + leftovers + " temporary files of interrupted writes from " + dataDir);

        StartUpTrace.Mark("log");
        ContentLibrary content;
        try
        {
            content = new ContentLibrary(ContentLibrary.Locate());
            content.Components.Register(typeof(GameAssembly).Assembly);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException)
        {
            Log.Error(e.Message);
            exitCode = 1;
            Log.CloseFile();
            folderLock.Dispose();
            return null;
        }

        StartUpTrace.Mark("content");
        // As early as the content is known, so that it is done before the level's first frames.
        InterfaceWarmUp.Begin(content, options.Scene ?? DefaultFirstScene);
        var early = startSounds ? StartSounds(content, DataFolder.ResolveCache(), silent: options.Headless) : null;
        var settings = new SettingsStore(Path.Combine(dataDir, "settings.json"));
        var world = new World(content, options.Seed, settings);
        var screenInfo = new ScreenInfo(options.Width, options.Height);
        screenInfo.Resolutions.Add(new ScreenResolution(options.Width, options.Height, 0));
        world.SetService(screenInfo);
        world.SetService(new PointerState());
        world.SetService(new KeysState());
        world.SetService(new RunReport());
        var disk = new DiskQueue();
        world.SetService(disk);
        settings.Writer = disk;
        var input = new InputSystem { Warning = Log.Warning, Error = Log.Error };
        world.SetService(input);
        world.AddSystem(new InputSystemRunner(input));
        // Analytics stay in the data folder, and only after the player has said yes.
        world.SetService<Gorvale.Analytics.IAnalyticsService>(new Gorvale.Analytics.LocalAnalyticsService(Path.Combine(dataDir, "analytics"), settings));
        var session = new GameSession(options, world, dataDir) { _folderLock = folderLock, _earlySounds = early };
        bool unattended = options.Headless || options.Script != null;
        world.SetService<IAddressOpener>(unattended ? new LoggedAddressOpener() : new SystemAddressOpener());
        world.SetService<IDataFolderOpener>(unattended ? new LoggedDataFolderOpener(dataDir) : new SystemDataFolderOpener(dataDir));
        world.SetService<INetworkReachability>(System.Environment.GetEnvironmentVariable("GORVALE_NETWORK") switch
        {
            "offline" => new FixedReachability(InternetReachability.NotReachable),
            "online" => new FixedReachability(InternetReachability.ReachableViaLocalAreaNetwork),
            _ => new SystemNetworkReachability(),
        });
        if (unattended) world.SetService(new UnattendedRun());
        Gorvale.Core.LevelReport.Attach(world);
        // The world's game context comes before any scene. Saves live in the data folder; the cloud
        // folder is the flag's, else the variable's, else <data>/cloud.
        var saves = new SaveFolder(dataDir) { Writer = disk };
        var host = new HostServices
        {
            SaveFolder = saves,
            IsHostWorld = true,
            // A player's new best is proven before it is entered; tools and tests play thousands of runs
            // whose bests nobody keeps, and check only when asked.
            PlayCheck = options.CheckScores || IsAttended(options) ? new PlayCheckProcess(saves.Completions, content) : null,
            CloudDirectory = options.CloudDir,
            Quit = () => session.QuitRequested = true,
            // Nobody can answer a sign-in question in a headless or scripted run; a script must play the
            // same in the window as headless.
            PromptAutoAnswer = options.Headless || options.Script != null ? true : null,
        };
        StartUpTrace.Mark("world");
        GameContext context;
        try { context = GameContext.Build(world, host); }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            exitCode = 1;
            session.Dispose();
            return null;
        }
        // The workshop's "Prove it" runs the solver beside the game.
        session.Prover = new WorkshopProver(content.Root, session.CacheDir);
        world.AddSystem(session.Prover);
        context.Serve<Gorvale.Workshop.ILevelProver>(session.Prover);

        StartUpTrace.Mark("context");
        if (options.Script != null)
        {
            try { session.Script = ScriptPlayer.Load(options.Script); }
            catch (FormatException e)
            {
                Log.Error(e.Message);
                exitCode = 1;
                session.Dispose();
                return null;
            }
        }

        if (options.SolveRun != null)
        {
            try
            {
                var plan = PlayPlan.FromJson(RegularFile.ReadAllText(options.SolveRun));
                session.Script = new ScriptPlayer(new List<ScriptEvent>());
                session.Driver = new PlayDriver(plan, session.Script);
                session._recordTo = plan.Script;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or NotSupportedException)
            {
                Log.Error("The play plan " + options.SolveRun + " cannot be read: " + e.Message);
                exitCode = 1;
                session.Dispose();
                return null;
            }
        }

        string? levelScene = null;
        if (options.Level != null)
        {
            try { levelScene = Gorvale.Workshop.WorkshopShelf.AddNow(content, options.Level).SceneName; }
            catch (Exception e) when (e is Gorvale.Workshop.LevelFileException or ContentException)
            {
                Log.Error(e.Message);
                exitCode = 1;
                session.Dispose();
                return null;
            }
        }

        if (options.Replay != null)
        {
            var replay = ReplayCommand.Open(options.Replay, content);
            if (replay == null)
            {
                exitCode = 1;
                session.Dispose();
                return null;
            }
            session.Replay = replay;
            context.Replays.Watch(replay);
        }

        string first = options.Scene ?? session.Replay?.Level ?? levelScene ?? (content.SceneExists(DefaultFirstScene) ? DefaultFirstScene : SandboxScene);
        if (!content.SceneExists(first))
        {
            Log.Error("Unknown scene '" + first + "'");
            exitCode = 1;
            session.Dispose();
            return null;
        }
        session.FirstSceneName = first;
        return session;
    }

    /// <summary>Loads the first scene; false (with the error logged) when its file is broken.</summary>
    public bool Start()
    {
        if (Sounds != null)
        {
            StartUpTrace.Mark("sounds begun");
            Sounds.Task.Wait();
            StartUpTrace.Mark("sounds waited");
            World.SetService(Sounds.Bank);
            _preload = new Queue<string>(Sounds.Bank.Names);
            Report.Set("sounds", Sounds.Bank.Names.OrderBy(n => n, StringComparer.Ordinal).ToList());
            Report.Set("missingSounds", Sounds.Bank.MissingNames.ToList());
        }
        // The persistent managers come first; they reveal the screen and keep the game state.
        if (World.Content.SceneExists(ManagersScene) && FirstSceneName != ManagersScene && World.LoadSceneNow(ManagersScene) == null) return false;
        StartUpTrace.Mark("managers");
        var game = GameContext.Of(World).Game;
        game?.SelectLevelByScene(FirstSceneName!);
        if (CrashReport.TakeUnmentioned(DataDir) is { } crash)
        {
            Log.Info("The last run crashed; its report is " + crash);
            if (game != null) game.mapNotice = "Gorvale closed unexpectedly last time. Its report is in " + Path.GetDirectoryName(crash);
        }
        var scene = World.LoadSceneNow(FirstSceneName!);
        if (scene == null) return false;
        StartUpTrace.Mark("first scene");
        World.ActiveScene = scene;
        return true;
    }

    private Queue<string>? _preload;

    /// <summary>
    /// Hands clips to the sound device a few at a time, within <paramref name="budgetMs"/> per call, so
    /// that no first play in a level copies a clip or waits for the device. The window calls it each frame
    /// after the first scene is shown; a clip played before its turn is simply made then.
    /// </summary>
    public void PreloadSounds(double budgetMs)
    {
        if (_preload == null || Sounds == null) return;
        var audio = World.GetService<AudioSystem>();
        if (audio == null || audio.IsSilent) { _preload = null; return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_preload.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs)
            if (Sounds.Bank.TryGetClip(_preload.Dequeue(), out var clip)) audio.Preload(clip);
        if (_preload.Count > 0) return;
        _preload = null;
        (audio.Backend as MonoGameAudioBackend)?.ReleaseScratch();
        CompactAfterStartUp();
    }

    // Start-up leaves large dead buffers behind (the atlas pixels once uploaded, sound conversion
    // buffers, parsed content) that steady play never allocates enough to collect: one compacting
    // collection hands that memory back. It runs once, a few frames after the first scene is shown.
    public static void CompactAfterStartUp()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Waits until the disk queue is empty. Headless and scripted runs call it between frames, so that
    /// a write finishes at the same frame on every run and reports stay the same; the window never does.
    /// </summary>
    public void SettleDisk()
    {
        if (!Options.Headless && Options.Script == null) return;
        // The check of a best first: its answer may start a save.
        if (!Attended) (GameContext.Of(World).PlayCheck as PlayCheckProcess)?.WaitForAnswers();
        World.GetService<DiskQueue>()?.WaitForIdle(TimeSpan.FromSeconds(30));
    }

    /// <summary>The game thread's work per frame over the run (the report's frameMs).</summary>
    public Gorvale.Engine.Diagnostics.FrameTimes FrameTimes { get; } = new();

    /// <summary>Feeds scripted input, then runs one frame.</summary>
    public void Frame(float seconds)
    {
        if (CrashReport.Forced && World.Clock.FrameCount == 0) throw new InvalidOperationException("A crash forced by GORVALE_FORCE_CRASH=1");
        World.GetService<KeysState>()!.BeginFrame();
        // Script times and --seconds count running time, so a paused game (its clock stopped) still reads them.
        double upcoming = World.Clock.UnscaledTime + MathF.Min(seconds, World.Clock.MaximumDeltaTime);
        Driver?.Update(World, upcoming);
        Script?.Feed(World, upcoming);
        World.Frame(seconds);
    }

    /// <summary>The game asked to quit (its saves in flight have finished).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>A scene or template file failed to build after start-up; the run stops with exit status 1.</summary>
    public bool ContentBroken { get; private set; }

    public bool ShouldStop
    {
        get
        {
            if (ContentBroken) return true;
            var o = Options;
            if (o.Frames is { } f && World.Clock.FrameCount >= f) return true;
            if (QuitRequested) return true;
            if (o.Seconds is { } s && World.Clock.UnscaledTime >= s - 1e-9) return true;
            if ((o.UntilLevelEnd || Replay != null) && Report.LevelEnded && !Report.HasPendingWork) return true;
            return false;
        }
    }

    public void WriteReport()
    {
        if (Driver != null)
        {
            Report.Set("playedShots", Driver.ShotsMade);
            Report.Set("poopKinds", Driver.Kinds);
            Report.Set("levelFound", Driver.Kinds != null);
            if (_recordTo != null)
            {
                try { AtomicFile.WriteAllText(_recordTo, Script!.ToJson()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine("[error] The script " + _recordTo + " cannot be written: " + e.Message);
                }
            }
        }
        if (Options.Report == null) return;
        var report = Report;
        report.Collect();
        report.Set("scene", World.ActiveScene?.Name);
        report.Set("loadedScenes", World.Scenes.Where(s => s.Name != World.PersistentSceneName).Select(s => s.Name).ToList());
        report.Set("frames", World.Clock.FrameCount);
        report.Set("simulatedSeconds", Math.Round(World.Clock.Time, 4));
        report.Set("frameMs", FrameTimes.Summary());
        report.Set("warnings", _warnings.ToList());
        report.Set("errors", _errors.ToList());
        var obj = new JsonObject();
        foreach (var pair in report.Values) obj[pair.Key] = pair.Value == null ? null : JsonSerializer.SerializeToNode(pair.Value, pair.Value.GetType());
        WriteReportFile(Options.Report, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// Writes the report only as a regular file: a plain file (or a link's plain target) is replaced
    /// atomically, a pipe or a terminal is written into, and anything else (a device, a folder, a socket, a
    /// link to nothing) is refused with one line. A link is followed, never replaced.
    /// </summary>
    public static bool WriteReportFile(string path, string text)
    {
        try
        {
            bool link = FileKinds.IsLink(path);
            string target = link ? FileKinds.FinalTarget(path) : path;
            var kind = FileKinds.Of(target, followLinks: false);
            switch (kind)
            {
                case FileKind.Missing when !link:
                case FileKind.Regular:
                    AtomicFile.WriteAllText(target, text);
                    return true;
                case FileKind.Fifo:
                case FileKind.CharacterDevice when FileKinds.IsTerminal(target):
                    using (var stream = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1))
                    {
                        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                        stream.Write(bytes, 0, bytes.Length);
                    }
                    return true;
                default:
                    string what = kind == FileKind.Missing ? "a link to nothing" : NotRegularFileException.Describe(kind);
                    Console.Error.WriteLine("[error] The report " + path + " is " + what + ", not a file; no report was written");
                    return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[error] The report " + path + " cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Proves workshop levels in the background.</summary>
    public WorkshopProver? Prover { get; private set; }

    public void Dispose()
    {
        Prover?.Dispose();
        (World.GetService<Gorvale.Analytics.IAnalyticsService>() as IDisposable)?.Dispose();
        // What the game kept in memory is written before the process ends.
        World.Close();
        World.Settings.Save();
        World.GetService<DiskQueue>()?.Dispose();
        (World.GetService<INetworkReachability>() as IDisposable)?.Dispose();
        Log.RemoveSink(_sink);
        Log.CloseFile();
        _folderLock?.Dispose();
    }
}
