using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Services;
using Gorvale.Engine.Content;

namespace Gorvale.Poops;

/// <summary>The target: shakes when hit (at most once per 0.3 s of game time) and splashes on a dunk.</summary>
public sealed class Bucket : Component
{
    public const float ShakeInterval = 0.3f;
    public const string SplashParticles = "Splash";

    [Setting] public LevelManager? levelManager;
    /// <summary>Game time of the last shake; never shaken yet at the start.</summary>
    public float lastShake = float.NegativeInfinity;

    private GameContext Context => GameContext.Of(World);

    protected override void Start() => Context.Effects.StopParticles(GameObject, SplashParticles);

    public void Shake()
    {
        float now = (float)Time.Time;
        if (now - lastShake <= ShakeInterval) return;
        Context.Animations.SetTrigger(GameObject, "Shake");
        lastShake = now;
    }

    public void Splash() => Context.Effects.PlayParticles(GameObject, SplashParticles);
}
