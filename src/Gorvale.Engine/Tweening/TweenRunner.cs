using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>
/// Makes tweens and advances the top-level ones once per frame. Tweens made during an update first move on
/// the next one. An update allocates nothing unless tweens are made.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _updating;

    /// <param name="random">Source of shake paths; seed it for reproducible runs.</param>
    public TweenRunner(Random? random = null)
    {
        Random = random ?? new Random();
    }

    public Random Random { get; }

    /// <summary>Ease given to new value and path tweens; sequences and shakes start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Raised when a tween's callback or accessor throws; the tween is killed and the others go on. With no
    /// listener the exception propagates.
    /// </summary>
    public event Action<Tween, Exception>? TweenFailed;

    /// <summary>Live top-level tweens, paused ones included.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                n += IsOwned(_tweens[i]) ? 1 : 0;
            }

            for (int i = 0; i < _added.Count; i++)
            {
                n += IsOwned(_added[i]) ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Advances every tween by <paramref name="deltaTime"/> seconds, unscaled ones included.</summary>
    public void Update(float deltaTime) => Update(deltaTime, deltaTime);

    /// <summary>Advances tweens by game time, and those set to unscaled time by <paramref name="unscaledDeltaTime"/>.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (!IsOwned(tween))
                {
                    continue;
                }

                try
                {
                    tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e) when (TweenFailed != null)
                {
                    tween.Kill();
                    TweenFailed?.Invoke(tween, e);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>Kills every top-level tween (and so their sequences' tweens).</summary>
    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (IsOwned(_tweens[i]))
            {
                _tweens[i].Kill(complete);
            }
        }

        for (int i = 0; i < _added.Count; i++)
        {
            if (IsOwned(_added[i]))
            {
                _added[i].Kill(complete);
            }
        }

        if (!_updating)
        {
            Compact();
        }
    }

    public FloatTween To(Func<float> get, Action<float> set, float end, float duration) =>
        Add(new FloatTween(get, set, end, duration, DefaultEase, isAngle: false));

    public Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new Vector2Tween(get, set, end, duration, DefaultEase));

    /// <summary>Turns an angle in degrees; an absolute end is reached the short way round.</summary>
    public FloatTween ToAngle(Func<float> get, Action<float> set, float endDegrees, float duration) =>
        Add(new FloatTween(get, set, endDegrees, duration, DefaultEase, isAngle: true));

    public ColorTween ToColor(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new ColorTween(get, set, end, duration, DefaultEase));

    /// <summary>Fades the alpha (0..1) of a colour, leaving its other channels alone.</summary>
    public AlphaTween ToAlpha(Func<Color> get, Action<Color> set, float endAlpha, float duration) =>
        Add(new AlphaTween(get, set, endAlpha, duration, DefaultEase));

    /// <summary>
    /// Shakes a 2D value (a position or a scale) by up to <paramref name="strength"/> on each axis,
    /// <paramref name="vibrato"/> direction changes per second, each straying up to
    /// <paramref name="randomness"/> degrees from the opposite of the last; <paramref name="fadeOut"/>
    /// shrinks the swings towards the end.
    /// </summary>
    public ShakeTween Shake(Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween(get, set, duration, strength, vibrato, randomness, fadeOut, Random) { Ease = Ease.Linear });

    /// <summary>Shakes a float (such as a rotation in degrees) by up to <paramref name="strength"/> either way.</summary>
    public ShakeTween Shake(Func<float> get, Action<float> set, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeTween(get, set, duration, strength, vibrato, randomness, fadeOut, Random) { Ease = Ease.Linear });

    /// <summary>
    /// Moves a position through <paramref name="points"/> along a Catmull-Rom curve. <paramref name="get"/>
    /// is needed only for a relative path.
    /// </summary>
    public PathTween Path(Func<Vector2>? get, Action<Vector2> set, IReadOnlyList<Vector2> points, float duration, bool closed = false, int subdivisionsPerSegment = 10) =>
        Path(get, set, new CatmullRomPath(points, closed, subdivisionsPerSegment), duration);

    public PathTween Path(Func<Vector2>? get, Action<Vector2> set, CatmullRomPath path, float duration) =>
        Add(new PathTween(get, set, path, duration, DefaultEase));

    /// <summary>An empty sequence, playing (an empty one completes on the next update unless filled or paused first).</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of game time.</summary>
    public Sequence Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Sequence().AppendInterval(seconds).OnComplete(callback);
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        (_updating ? _added : _tweens).Add(tween);
        return tween;
    }

    private static bool IsOwned(Tween tween) => tween.IsActive && tween.Parent == null;

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (IsOwned(tween))
            {
                _tweens[kept++] = tween;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }
}
