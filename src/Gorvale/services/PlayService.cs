using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;

namespace Gorvale.Services;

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
        Context.GameServicesClient ??= Activate();
    }

    public void Update() => Context.GameServicesClient?.Update();

    private IGameServicesClient Activate()
    {
        string folder = CloudFolder.Resolve(Context.CloudDirectory, Context.SaveFolder.Folder);
        var catalogue = AchievementCatalogue.Load(World.Content.PathOf(AchievementCatalogue.ContentPath));
        var settings = World.Settings;
        var services = new LocalGameServices(folder, catalogue, () => settings.GetString(ProfileSettings.PlayerName), new SignInPrompt(World) { AutoAnswer = Context.PromptAutoAnswer });
        services.ShowScreen = kind => ServicesScreen.Open(World, kind, services);
        Log.Info("game services: local services in " + folder);
        return services;
    }
}
