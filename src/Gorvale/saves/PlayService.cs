using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>
/// Activates the platform's game services for its world (unless the host or a test has set them) and
/// delivers their completions once per frame. One live instance with the persistent managers; the
/// operations themselves are the context's <see cref="GameServicesSession"/>.
/// </summary>
public sealed class PlayService : PersistentManager<PlayService>, IUpdatable
{
    public const string savedGameName = "data";

    private static Action<Status>? _onCloudSaveLoad, _profileLoaded;

    /// <summary>Kept for listeners of older builds; nothing raises it.</summary>
    public static event Action<Status>? onCloudSaveLoad { add => _onCloudSaveLoad += value; remove => _onCloudSaveLoad -= value; }

    /// <summary>Kept for listeners of older builds; nothing raises it.</summary>
    public static event Action<Status>? profileLoaded { add => _profileLoaded += value; remove => _profileLoaded -= value; }

    protected override void OnRegistered()
    {
        if (Context.GameServicesClient == null) Context.Serve(Activate());
        _flushOnEnd = (_, _, _) => Flush();
        _onSceneLoaded = WatchLevel;
        _onSceneUnloaded = _ => Flush();
        World.SceneLoaded += _onSceneLoaded;
        World.SceneUnloaded += _onSceneUnloaded;
        World.Closing += Flush;
    }

    protected override void OnUnregistered()
    {
        if (_onSceneLoaded != null)
        {
            World.SceneLoaded -= _onSceneLoaded;
            World.SceneUnloaded -= _onSceneUnloaded;
            World.Closing -= Flush;
            if (_level != null) _level.onLevelEnd -= _flushOnEnd;
            Flush();
        }
    }

    private Action<int, bool, string>? _flushOnEnd;
    private Action<Scene>? _onSceneLoaded, _onSceneUnloaded;
    private LevelManager? _level;

    // Achievements and scores are written at a level's end, when a scene goes and at quit; never mid-play.
    private void WatchLevel(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            var level = root.GetComponentInChildren<LevelManager>();
            if (level == null) continue;
            if (_level != null) _level.onLevelEnd -= _flushOnEnd;
            _level = level;
            level.onLevelEnd += _flushOnEnd;
            return;
        }
    }

    /// <summary>Hands what the services hold in memory to their writer; returns at once.</summary>
    public void Flush() => Context.PlayServices.Flush();

    public void Update() => Context.GameServicesClient?.Update();

    /// <summary>What the player is told when an achievements, leaderboard or profile file is there but cannot be read.</summary>
    public const string UnreadableServicesText = "Your achievements or scores could not be read. They are kept as they are and not written over; this game's progress stays until you quit.";

    private IGameServicesClient Activate()
    {
        string folder = CloudFolder.Resolve(Context.CloudDirectory, Context.SaveFolder.Folder);
        var catalogue = AchievementCatalogue.Load(World.Content.PathOf(AchievementCatalogue.ContentPath));
        var settings = World.Settings;
        // The host's disk queue takes saved-game commits too; a world without one (tests) commits at once.
        var hostDisk = World.GetService<DiskQueue>();
        var disk = hostDisk ?? new DiskQueue();
        if (hostDisk == null) World.SetService(disk);
        var services = new LocalGameServices(folder, catalogue, () => settings.GetString(ProfileSettings.PlayerName), new SignInPrompt(World) { AutoAnswer = Context.PromptAutoAnswer }, disk, DeviceOf(settings));
        if (hostDisk != null) services.CommitSavesOffThread();
        // The board adds up the catalogue's bests; one from before replays marks the player's own line.
        services.ShowScreen = kind => ServicesScreen.Open(World, kind, services, Context.Game?.levels.Exists(l => l.FromBeforeReplays) == true);
        Log.Info("game services: local services in " + folder);
        if (services.UnreadableFiles.Count > 0) Context.ProfileManager?.TellPlayer(UnreadableServicesText);
        return services;
    }

    /// <summary>This data folder's name among the computers that share a cloud folder, made once and kept in the settings.</summary>
    private static string DeviceOf(Gorvale.Engine.Platform.SettingsStore settings)
    {
        string device = settings.GetString(ProfileSettings.DeviceId);
        if (device.Length > 0) return device;
        device = Guid.NewGuid().ToString("N");
        settings.SetString(ProfileSettings.DeviceId, device);
        settings.Save();
        return device;
    }
}
