using System.Collections;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>Starts "Idle" on track 1 at a random moment within 2 s, so characters shown together do not move in step.</summary>
public sealed class PoopIdleAnimation : Component
{
    public const float MaxDelay = 2f;

    private int _enables;

    // string.GetHashCode changes from run to run; runs must repeat for a seed.
    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)h;
    }

    protected override void OnEnable() => StartCoroutine(StartIdle());

    private IEnumerator StartIdle()
    {
        // Looks only: a draw of its own, so gameplay's random sequence is the same with or without idles.
        var random = new Random(World.Random.Seed ^ StableHash(Transform.Path) ^ (int)World.Clock.FrameCount * 31 ^ _enables++ * 7919);
        yield return Wait.Seconds((float)random.NextDouble() * MaxDelay);
        var state = GetComponent<SkeletonAnimator>()?.State;
        if (state != null && state.Data.FindAnimation("Idle") != null) state.SetAnimation(1, "Idle", true);
    }
}
