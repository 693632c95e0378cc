/*
 * Loops the idle animation and, each time a countdown runs out, plays the act once with its sound.
 * Start must find the animator first; without an animation state Update does nothing.
 */
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Menus;

/// <summary>The flinger on the title: sits and breathes, and now and then strains and lets one go.</summary>
public sealed class TitleFlinger : Component, IUpdatable
{
    [Setting] public string idleAnimation { get; set; } = "sit";
    [Setting] public string actAnimation { get; set; } = "poop";
    /// <summary>Seconds between two performances.</summary>
    [Setting] public float interval { get; set; } = 6f;
    [Setting] public string sound { get; set; } = "Fart1";

    private SkeletonAnimator? _animator;
    private float _wait;

    protected override void Start()
    {
        _animator = GetComponent<SkeletonAnimator>();
        // The first performance comes after half an interval, 3 seconds at the default 6.
        _wait = interval * 0.5f;
        _animator?.State?.SetAnimation(0, idleAnimation, loop: true);
    }

    public void Update()
    {
        var state = _animator?.State;
        if (state == null) return;
        // Unscaled time keeps the countdown independent of the time scale.
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = interval;
        state.SetAnimation(0, actAnimation, loop: false);
        // Queued behind the act on the same track, so idling resumes when it ends.
        state.AddAnimation(0, idleAnimation, loop: true, delay: 0f);
        if (sound.Length > 0) Context.GameContext.Of(World).Audio.PlaySFX(sound, 0.2f, 0f);
    }
}
