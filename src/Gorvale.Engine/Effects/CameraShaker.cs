using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>
/// A camera impulse source: <see cref="Shake(ShakeKind)"/> shakes the camera on this object, or the main
/// camera when there is none. Impulses from every source add up and fade out (see <see cref="CameraShake"/>).
/// </summary>
public sealed class CameraShaker : Component
{
    private GameRandom? _random;

    [Setting] public ShakeSetting light { get; set; } = ShakeSetting.DefaultFor(ShakeKind.Light);

    [Setting] public ShakeSetting medium { get; set; } = ShakeSetting.DefaultFor(ShakeKind.Medium);

    [Setting] public ShakeSetting large { get; set; } = ShakeSetting.DefaultFor(ShakeKind.Large);

    [Setting] public ShakeSetting rumble { get; set; } = ShakeSetting.DefaultFor(ShakeKind.Rumble);

    /// <summary>Scales every shake of this source; 0 silences it.</summary>
    [Setting] public float strength { get; set; } = 1f;

    protected internal override void Awake()
    {
        // One draw at creation: each source has its own stream, so which shakes fire never shifts another's.
        _random = World.Random.Fork("shake:" + Transform.Path);
    }

    public ShakeSetting SettingFor(ShakeKind kind) => kind switch
    {
        ShakeKind.Light => light,
        ShakeKind.Medium => medium,
        ShakeKind.Large => large,
        _ => rumble,
    };

    public void Shake(ShakeKind kind) => Shake(SettingFor(kind));

    /// <summary>Does nothing while disabled or when no camera is found.</summary>
    public void Shake(ShakeSetting setting, float scale = 1f)
    {
        if (!IsActiveAndEnabled) return;
        var camera = GetComponent<Camera>() ?? Cameras.Of(World).Main;
        if (camera == null) return;
        CameraShake.Of(World).Add(camera, setting, strength * scale, _random);
    }
}
