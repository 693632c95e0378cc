using System.Collections;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;

namespace Gorvale.Fx;

/// <summary>Starts "Idle" on track 1 at a random moment within 2 s, so characters shown together do not move in step.</summary>
public sealed class PoopIdleAnimation : Component
{
    public const float MaxDelay = 2f;

    private GameRandom? _random;

    protected override void OnEnable() => StartCoroutine(StartIdle());

    private IEnumerator StartIdle()
    {
        // Looks only: a stream of its own, so play is the same with or without idles.
        _random ??= World.Random.Fork("idle:" + Transform.Path);
        yield return Wait.Seconds(_random.Range(0f, MaxDelay));
        var state = GetComponent<SkeletonAnimator>()?.State;
        if (state != null && state.Data.FindAnimation("Idle") != null) state.SetAnimation(1, "Idle", true);
    }
}
