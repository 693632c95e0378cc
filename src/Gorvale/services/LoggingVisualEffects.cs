/*
 * Logs effect requests, by position for splats and bounces and by owner and system name for
 * particles; nothing is drawn or tracked, so a stop needs no earlier play.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>Stand-in until the effects exist: logs each call.</summary>
public sealed class LoggingVisualEffects : IVisualEffects
{
    public void CreatePoopSplatFX(Vector2 position, Vector3 euler) => Log.Info("fx: splat at " + position);
    /// <summary>
    /// The rotation is not logged.
    /// </summary>
    public void CreatePoopBounceFX(Vector2 position, float rotation) => Log.Info("fx: bounce at " + position);
    public void PlayParticles(GameObject owner, string system) => Log.Info("fx: " + owner.Name + " plays " + system);
    public void StopParticles(GameObject owner, string system) => Log.Info("fx: " + owner.Name + " stops " + system);
}
