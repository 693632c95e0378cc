using Gorvale.Engine.Animation;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>Starts named animations on a character's skeleton without restarting one already playing.</summary>
public sealed class Animations : Component
{
    /// <summary>The character's skeleton; the one on this object when not set.</summary>
    [Setting] public SkeletonAnimator? skeletonAnimation { get; set; }

    private HashSet<string>? _missing;

    private AnimationState? State => (skeletonAnimation ??= GetComponent<SkeletonAnimator>())?.State;

    protected override void Awake() => skeletonAnimation ??= GetComponent<SkeletonAnimator>();

    /// <summary>
    /// Starts <paramref name="animation"/> on <paramref name="track"/> unless that very animation is
    /// already the track's current one (then only <paramref name="overrideCurrentAnimation"/> restarts it).
    /// <paramref name="skipPlayingCheck"/> is accepted for callers and changes nothing.
    /// </summary>
    public TrackEntry? SetAnimation(string animation, bool loop = true, float timeScale = 1f, int track = 0, bool skipPlayingCheck = false, bool overrideCurrentAnimation = false)
    {
        var state = State;
        if (state == null) return null;
        var current = state.GetCurrent(track);
        if (current != null && current.Animation.Name == animation && !overrideCurrentAnimation) return current;
        if (state.Data.FindAnimation(animation) == null)
        {
            // Callers ask every step; say it once.
            if ((_missing ??= new HashSet<string>()).Add(animation))
                Engine.Diagnostics.Log.Warning(this + ": no animation '" + animation + "'");
            return null;
        }
        var entry = state.SetAnimation(track, animation, loop);
        entry.TimeScale = timeScale;
        return entry;
    }

    /// <summary>Mirrors the skeleton horizontally.</summary>
    public void FlipX()
    {
        var skeleton = skeletonAnimation?.Skeleton;
        if (skeleton != null) skeleton.ScaleX = -skeleton.ScaleX;
    }

    /// <summary>Plays the track's current animation again from its beginning, once.</summary>
    public void RestartAnimation(int track)
    {
        var state = State;
        var current = state?.GetCurrent(track);
        if (state == null || current == null) return;
        state.SetAnimation(track, current.Animation, false);
    }
}
