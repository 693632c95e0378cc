using Gorvale.Engine.Animation;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>The characters' animation calls on their skeletons and trigger controllers.</summary>
public sealed class SkeletonAnimations : IAnimations
{
    public void SetAnimation(GameObject owner, string animation, bool loop, int track, bool overrideCurrentAnimation)
    {
        var helper = owner.GetComponent<Animations>() ?? (owner.GetComponent<SkeletonAnimator>() != null ? owner.AddComponent<Animations>() : null);
        helper?.SetAnimation(animation, loop, 1f, track, false, overrideCurrentAnimation);
    }

    public void SetAttachment(GameObject owner, string slot, string? attachment)
    {
        var skeleton = owner.GetComponent<SkeletonAnimator>()?.Skeleton;
        if (skeleton == null) return;
        if (!skeleton.SetAttachment(slot, attachment))
            Log.Warning(owner.Name + ": no attachment '" + attachment + "' for the slot " + slot);
    }

    public void SetSkin(GameObject owner, string skin)
    {
        var skeleton = owner.GetComponent<SkeletonAnimator>()?.Skeleton;
        if (skeleton == null) return;
        if (skeleton.SetSkin(skin)) skeleton.SetSlotsToSetupPose();
        else Log.Warning(owner.Name + ": no skin '" + skin + "'");
    }

    public void SetTrigger(GameObject owner, string trigger) => owner.GetComponent<TriggerAnimator>()?.SetTrigger(trigger);

    public void FadeAlpha(GameObject owner, float from, float to, float seconds)
    {
        var animator = owner.GetComponent<SkeletonAnimator>();
        if (animator == null) return;
        var c = animator.color;
        animator.color = new Color(c.R, c.G, c.B, (byte)(from * 255));
        TweenSystem.Of(owner.World).ToAlpha(() => animator.color, v => animator.color = v, to, seconds);
    }
}
