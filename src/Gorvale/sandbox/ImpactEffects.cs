using Gorvale.Context;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Sandbox;

/// <summary>Dust where the ball lands, a camera shake when it lands hard, a sound on every bounce.</summary>
public sealed class ImpactEffects : Component, ICollisionHandler
{
    [Setting] public ParticleSystem? dust { get; set; }

    [Setting] public CameraShaker? shaker { get; set; }

    /// <summary>Impact speeds (m/s) above which dust flies and the camera shakes.</summary>
    [Setting] public float dustSpeed { get; set; } = 1.5f;
    [Setting] public float lightShakeSpeed { get; set; } = 5f;
    [Setting] public float largeShakeSpeed { get; set; } = 9f;

    public int Bounces { get; private set; }

    public void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < dustSpeed) return;
        Bounces++;
        if (dust != null)
        {
            dust.Transform.Position = collision.Point;
            dust.Emit(speed > largeShakeSpeed ? 18 : 8);
        }
        if (shaker != null && speed > lightShakeSpeed)
            shaker.Shake(speed > largeShakeSpeed ? ShakeKind.Large : ShakeKind.Light);
        var wall = collision.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal);
        GameContext.Of(World).Audio.PlaySFX(wall ? "WallBounce" : speed > lightShakeSpeed ? "Bounce2" : "Bounce1", 0.15f, 0f, false);
    }

    public void OnCollisionExit(Collision collision) { }
}
