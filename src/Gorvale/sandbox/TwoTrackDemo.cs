using System.Collections;
using Gorvale.Engine.Coroutines;
using Gorvale.Fx;
using Gorvale.Engine.Scenes;

namespace Gorvale.Sandbox;

/// <summary>Keeps a base animation on one track and alternates two others on a second, to show tracks mixing.</summary>
public sealed class TwoTrackDemo : Component
{
    public string baseAnimation { get; set; } = "Idle";
    public string first { get; set; } = "Yell";
    public string second { get; set; } = "CloseMouth";
    public float interval { get; set; } = 1.5f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var animations = GetComponent<Animations>();
        if (animations == null) yield break;
        animations.SetAnimation(baseAnimation, loop: true, track: 1);
        var skeleton = GetComponent<Engine.Animation.SkeletonAnimator>()?.Skeleton;
        while (true)
        {
            animations.SetAnimation(first, loop: true, track: 2);
            skeleton?.SetAttachment("Mouth", "Yell");
            yield return Wait.Seconds(interval);
            animations.SetAnimation(second, loop: false, track: 2);
            skeleton?.SetAttachment("Mouth", "Closed");
            yield return Wait.Seconds(interval);
        }
    }
}
