using Gorvale.Engine.Animation;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>
/// The characters' animation calls on their real skeletons (the owner's <see cref="Animations"/> helper or
/// <see cref="SkeletonAnimator"/>, on the object or below it) and trigger controllers. Owners without a
/// skeleton are skipped quietly: the animator has already said once that its file is missing.
/// </summary>
public sealed class SkeletonAnimations : IAnimations
{
    public void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation)
    {
        var helper = owner.GetComponent<Animations>() ?? owner.GetComponentInChildren<Animations>();
        if (helper == null)
        {
            var animator = Animator(owner);
            if (animator == null) return;
            helper = animator.GameObject.AddComponent<Animations>();
        }
        helper.SetAnimation(animation, loop, 1f, track, false, overrideCurrentAnimation);
    }

    public void SetAttachment(GameObject owner, string slot, string? attachment)
    {
        var skeleton = Animator(owner)?.Skeleton;
        if (skeleton == null) return;
        if (!skeleton.SetAttachment(slot, attachment))
            Log.Info(owner + ": no attachment '" + attachment + "' for the slot " + slot);
    }

    public void SetSkin(GameObject owner, string skin)
    {
        var skeleton = Animator(owner)?.Skeleton;
        if (skeleton == null) return;
        if (!skeleton.SetSkin(skin)) Log.Warning(owner + ": no skin '" + skin + "'");
        skeleton.SetSlotsToSetupPose();
    }

    public void SetTrigger(GameObject owner, string trigger) =>
        (owner.GetComponent<TriggerAnimator>() ?? owner.GetComponentInChildren<TriggerAnimator>())?.SetTrigger(trigger);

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
