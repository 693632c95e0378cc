/*
 * Animates a transform by handing getter and setter lambdas over it to the world's runner, which
 * TweenSystem.Of creates on first use; the returned tween is already playing and can be chained
 * further or waited on through AsWait.
 */
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>Tweens of a transform, made on its world's runner.</summary>
public static class TweenTargets
{
    public static Vector2Tween TweenPosition(this Transform t, Vector2 end, float duration) =>
        TweenSystem.Of(t.GameObject.World).To(() => t.Position, v => t.Position = v, end, duration);

    public static Vector2Tween TweenLocalPosition(this Transform t, Vector2 end, float duration) =>
        TweenSystem.Of(t.GameObject.World).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    /// <summary>Degrees, turning the short way round.</summary>
    public static FloatTween TweenRotation(this Transform t, float endDegrees, float duration) =>
        TweenSystem.Of(t.GameObject.World).ToAngle(() => t.LocalRotation, v => t.LocalRotation = v, endDegrees, duration);

    public static Vector2Tween TweenScale(this Transform t, Vector2 end, float duration) =>
        TweenSystem.Of(t.GameObject.World).To(() => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Vector2Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector2(end), duration);

    /// <summary>
    /// The shake swings around the local position read when it starts, so moves made meanwhile are
    /// overwritten. At vibrato 10, 0.5 seconds give 5 swings, fading from full strength to a fifth.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10) =>
        TweenSystem.Of(t.GameObject.World).Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, new Vector2(strength), vibrato);

    /// <summary>Lets a routine wait for the tween: <c>yield return tween.AsWait();</c></summary>
    public static IWaitable AsWait(this Tween tween) => new TweenWait(tween);

    private sealed class TweenWait : IWaitable
    {
        private readonly Tween _tween;

        public TweenWait(Tween tween) { _tween = tween; }

        /// <summary>
        /// A tween killed on completing ends the wait through IsActive, one kept by
        /// SetAutoKill(false) through IsComplete. Pausing does not end it, and an endless loop
        /// holds it until killed.
        /// </summary>
        public bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
    }
}
