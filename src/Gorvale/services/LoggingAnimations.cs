/*
 * Writes animation requests to the log under the owner's name and changes nothing on the object,
 * so a caller sees no effect from them.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Services;

/// <summary>Stand-in until the animation runtime exists: logs each call.</summary>
public sealed class LoggingAnimations : IAnimations
{
    /// <summary>
    /// The line omits overrideCurrentAnimation, so calls differing only in that flag log the same
    /// text.
    /// </summary>
    public void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation) =>
        Log.Info("animation: " + owner.Name + " SetAnimation " + animation + " track " + track + (loop ? " looped" : ""));
    /// <summary>
    /// A null attachment is logged as "(none)"; an empty string stays blank.
    /// </summary>
    public void SetAttachment(GameObject owner, string slot, string? attachment) =>
        Log.Info("animation: " + owner.Name + " slot " + slot + " = " + (attachment ?? "(none)"));
    public void SetSkin(GameObject owner, string skin) => Log.Info("animation: " + owner.Name + " skin " + skin);
    public void SetTrigger(GameObject owner, string trigger) => Log.Info("animation: " + owner.Name + " trigger " + trigger);
    /// <summary>
    /// Neither the alpha range nor the duration reaches the log.
    /// </summary>
    public void FadeAlpha(GameObject owner, float from, float to, float seconds) => Log.Info("animation: " + owner.Name + " fade alpha");
}
