/*
 * Runs one coroutine that loops the base animation on track 1 and switches track 2 between two
 * animations, changing the skeleton's mouth attachment with each switch.
 */
using System.Collections;
using Gorvale.Engine.Coroutines;
using Gorvale.Fx;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Sandbox;

/// <summary>Keeps a base animation on one track and alternates two others on a second, to show tracks mixing.</summary>
public sealed class TwoTrackDemo : Component
{
    [Setting] public string baseAnimation { get; set; } = "Idle";
    [Setting] public string first { get; set; } = "Yell";
    [Setting] public string second { get; set; } = "CloseMouth";
    /// <summary>
    /// Seconds each half of the cycle lasts: at 1.5, a full round takes about 3.
    /// </summary>
    [Setting] public float interval { get; set; } = 1.5f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var animations = GetComponent<Animations>();
        if (animations == null) yield break;
        animations.SetAnimation(baseAnimation, loop: true, track: 1);
        // May be null: the tracks then still alternate and only the attachment changes are
        // skipped.
        var skeleton = GetComponent<Engine.Animation.SkeletonAnimator>()?.Skeleton;
        while (true)
        {
            animations.SetAnimation(first, loop: true, track: 2);
            skeleton?.SetAttachment("Mouth", "Yell");
            yield return Wait.Seconds(interval);
            animations.SetAnimation(second, loop: false, track: 2);
            // The attachment names are fixed here, so they stay the same when other animations are
            // set.
            skeleton?.SetAttachment("Mouth", "Closed");
            yield return Wait.Seconds(interval);
        }
    }
}
