using Gorvale.Audio;
using Gorvale.Cosmetics;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Fx;
using Gorvale.Input;
using Gorvale.Poops;
using Gorvale.Saves;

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
    public IAnalytics Analytics { get; set; } = new LoggingAnalytics();
    public IOutfitUnlocker OutfitUnlocker { get; set; } = new LoggingOutfitUnlocker();
    public IBookOfPoo BookOfPoo { get; set; } = new InstantBookOfPoo();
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
