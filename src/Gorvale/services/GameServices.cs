using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Services;

/// <summary>
/// The outside services the level rules call, one per world. Each starts as a logging stand-in;
/// the host (or a test) replaces them before the level scene loads.
/// </summary>
public sealed class GameServices
{
    public IAudioManager Audio { get; set; } = new LoggingAudioManager();
    public IPlatformService Platform { get; set; } = new LoggingPlatformService();
    public IProfileManager Profiles { get; set; } = new LoggingProfileManager();
    public ISceneLoader SceneLoader { get; set; } = new LoggingSceneLoader();
    public IAnalytics Analytics { get; set; } = new global::Gorvale.Analytics.SilentAnalytics();
    public IOutfitUnlocker OutfitUnlocker { get; set; } = new LoggingOutfitUnlocker();
    /// <summary>The level interface's book of kinds; null while no book is loaded (a level then starts without it).</summary>
    public IBookOfPoo? BookOfPoo { get; set; }
    public IAnimations Animations { get; set; } = new Fx.SkeletonAnimations();
    public ICameraImpulse CameraImpulse { get; set; } = new Fx.ShakeImpulse();
    public IVisualEffects Effects { get; set; } = new Fx.ParticleEffects();
    public IScreenToWorld Camera { get; set; }

    private GameServices(World world) { Camera = new MainCameraScreenToWorld(world); }
    public IPointerSource Pointer { get; set; } = new VirtualPointer();
    /// <summary>Quits the application; the stand-in only logs.</summary>
    public Action Quit { get; set; } = () => Log.Info("application: Quit");

    /// <summary>The world's services, made with stand-ins on first use.</summary>
    public static GameServices For(World world)
    {
        var services = world.GetService<GameServices>();
        if (services == null)
        {
            services = new GameServices(world);
            world.SetService(services);
        }
        return services;
    }
}
