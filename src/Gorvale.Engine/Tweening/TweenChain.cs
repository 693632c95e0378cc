namespace Gorvale.Engine.Tweening;

/// <summary>Chainable settings of a tween; each returns the tween it was given, keeping its type.</summary>
public static class TweenChain
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the first loop. Inside a sequence the delay counts from the tween's place.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        }

        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (0 counts as once; -1 or any negative loops for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (loops < 0 && tween.Parent != null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        }

        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>The given value becomes an offset from the start value (or, for a "from" tween, from the end value).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.IsRelative = relative;
        tween.OnRelativeChanged();
        return tween;
    }

    /// <summary>
    /// Makes a value tween run from the given value to the target's present value. The target jumps to the
    /// given value at once, so a paused or delayed "from" tween already shows its start.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false)
        where T : Tween
    {
        tween.ApplyFrom(relative);
        return tween;
    }

    /// <summary>False keeps the tween after it completes, to be played again.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>True runs the tween on unscaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Rounds written values to whole units.</summary>
    public static T SetSnapping<T>(this T tween, bool snapping = true)
        where T : Tween
    {
        tween.Snapping = snapping;
        return tween;
    }

    /// <summary>Adds a call for each time the tween reaches its end playing forwards.</summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnComplete(action);
        return tween;
    }

    /// <summary>Adds a call after every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnUpdate(action);
        return tween;
    }

    /// <summary>Adds a call for each time the tween reaches its start going backwards, or is rewound.</summary>
    public static T OnRewind<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnRewind(action);
        return tween;
    }

    /// <summary>Adds a call for when the tween is killed, by hand, by its sequence or on completing.</summary>
    public static T OnKill<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddOnKill(action);
        return tween;
    }

    /// <summary>Stops the tween where it is until played again.</summary>
    public static T Pause<T>(this T tween)
        where T : Tween
    {
        tween.SetPlaying(false);
        return tween;
    }

    /// <summary>Resumes the tween in the direction it was last played.</summary>
    public static T Play<T>(this T tween)
        where T : Tween
    {
        tween.SetPlaying(true);
        return tween;
    }
}
