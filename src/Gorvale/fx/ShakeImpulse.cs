/*
 * Turns an impulse name into a shake on the main camera of the source's world. Four names select
 * one of the shaker's kinds, "pull" passes the setting held here, and an unknown name does
 * nothing.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>Camera shakes through the main camera's shaker; "pull" is the faint tremble while aiming.</summary>
public sealed class ShakeImpulse : ICameraImpulse
{
    private static readonly ShakeSetting Pull = new() { amplitude = 0.015f, frequency = 18f, duration = 0.05f, decay = 1f };

    public void Fire(GameObject source, string impulse)
    {
        var shaker = Cameras.Of(source.World).Main?.GetComponent<CameraShaker>();
        // A scene without a main camera or shaker gets no shake.
        if (shaker == null) return;
        switch (impulse)
        {
            case "light": shaker.Shake(ShakeKind.Light); break;
            case "medium": shaker.Shake(ShakeKind.Medium); break;
            case "large": shaker.Shake(ShakeKind.Large); break;
            case "rumble": shaker.Shake(ShakeKind.Rumble); break;
            case "pull": shaker.Shake(Pull, 1f); break;
        }
    }
}
