using Gorvale.Engine.Animation;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Fx;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// The animation calls of the characters on their real skeletons: the owner's <see cref="Animations"/>
/// helper or <see cref="SkeletonAnimator"/>, on the object itself or below it. Owners without a skeleton
/// are skipped quietly (their skeleton file may simply not exist yet; the animator has said so once).
/// </summary>
public sealed class SkeletonAnimations : Services.IAnimations
{
    public void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation)
    {
        var helper = owner.GetComponent<Animations>() ?? owner.GetComponentInChildren<Animations>();
        if (helper != null)
        {
            helper.SetAnimation(animation, loop, 1f, track, false, overrideCurrentAnimation);
            return;
        }
        var state = Animator(owner)?.State;
        if (state == null) return;
        var current = state.GetCurrent(track);
        if (current != null && current.Animation.Name == animation && !overrideCurrentAnimation) return;
        if (state.Data.FindAnimation(animation) == null)
        {
            Log.Warning(owner + ": no animation '" + animation + "'");
            return;
        }
        state.SetAnimation(track, animation, loop);
    }

    public void SetAttachment(GameObject owner, string slot, string? attachment)
    {
        var skeleton = Animator(owner)?.Skeleton;
        if (skeleton == null) return;
        if (attachment != null && skeleton.FindSlot(slot) is { } s && skeleton.GetAttachment(slot, attachment) == null)
        {
            Log.Info(owner + ": no attachment '" + attachment + "' for slot " + s.Data.Name);
            return;
        }
        skeleton.SetAttachment(slot, attachment);
    }

    public void SetSkin(GameObject owner, string skin)
    {
        var skeleton = Animator(owner)?.Skeleton;
        if (skeleton == null) return;
        if (!skeleton.SetSkin(skin)) Log.Warning(owner + ": no skin '" + skin + "'");
        skeleton.SetSlotsToSetupPose();
    }

    /// <summary>Skeletons have no animation controller; triggers are only logged.</summary>
    public void SetTrigger(GameObject owner, string trigger) => Log.Info("animation: " + owner.Name + " trigger " + trigger);

    public void FadeAlpha(GameObject owner, float from, float to, float seconds)
    {
        var animator = Animator(owner);
        if (animator == null) return;
        animator.color = new Color(animator.color, from);
        TweenSystem.Of(owner.World).To(() => animator.color.A / 255f, a => animator.color = new Color(animator.color, a), to, seconds);
    }

    private static SkeletonAnimator? Animator(GameObject owner) =>
        owner.GetComponent<SkeletonAnimator>() ?? owner.GetComponentInChildren<SkeletonAnimator>();
}
