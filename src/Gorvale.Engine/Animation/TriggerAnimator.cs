/*
 * Looks up a clip by trigger name and turns it into a tween on the object's transform, optionally
 * with a skeleton animation. SetTrigger kills the motion held in _running before it builds the
 * next one, so triggers replace each other instead of stacking. OnDisable kills whatever is left.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Animation;

/// <summary>
/// A small animation controller: named triggers start short motions of the object, described in the
/// scene file (a bucket's "Shake", a panel's "AnimateIn", a camera's "ShowGameCamera").
/// </summary>
public sealed class TriggerAnimator : Component
{
    private Tween? _running;

    [Setting] public List<TriggerClip> clips { get; set; } = new();

    public bool SetTrigger(string trigger)
    {
        TriggerClip? clip = null;
        // Names are compared exactly, case included, and the first match wins when two clips share
        // a trigger.
        foreach (var c in clips) if (c.trigger == trigger) { clip = c; break; }
        if (clip == null)
        {
            Log.Warning(this + ": no trigger '" + trigger + "'");
            return false;
        }
        // Must precede the switch: Punch reads the current LocalScale as the scale to come back
        // to.
        _running?.Kill(complete: true);
        var t = Transform;
        _running = clip.motion switch
        {
            TriggerMotion.Shake => t.ShakePosition(clip.duration, clip.amount.X),
            TriggerMotion.MoveTo => t.TweenLocalPosition(clip.amount, clip.duration).SetEase(clip.ease),
            TriggerMotion.ScaleTo => t.TweenScale(clip.amount, clip.duration).SetEase(clip.ease),
            TriggerMotion.RotateTo => t.TweenRotation(clip.amount.X, clip.duration).SetEase(clip.ease),
            TriggerMotion.Punch => Punch(t, clip),
            _ => null,
        };
        if (clip.animation != null) GetComponent<SkeletonAnimator>()?.State?.SetAnimation(0, clip.animation, false);
        return true;
    }

    private static Tween Punch(Scenes.Transform t, TriggerClip clip)
    {
        // With scale 1, amount 0.2 and duration 0.3, it grows to 1.2 in 0.15 s, then returns to 1
        // in 0.15 s.
        var start = t.LocalScale;
        var runner = TweenSystem.Of(t.GameObject.World);
        var seq = runner.Sequence();
        seq.Append(t.TweenScale(start * (Vector2.One + clip.amount), clip.duration / 2).SetEase(Ease.OutCubic));
        seq.Append(t.TweenScale(start, clip.duration / 2).SetEase(Ease.InCubic));
        return seq;
    }

    protected internal override void OnDisable()
    {
        _running?.Kill(complete: true);
        _running = null;
    }
}
