using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>
/// Moves a position along a <see cref="CatmullRomPath"/>. Relative paths are offsets from the position the
/// target has when the tween starts. The path can also serve only to look points up, never played.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector2>? _get;
    private readonly Action<Vector2> _set;
    private Vector2 _offset;
    private bool _initialized;
    private float _lastProgress = float.NaN;

    internal PathTween(Func<Vector2>? get, Action<Vector2> set, CatmullRomPath path, float duration, Ease ease)
        : base(duration)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        _get = get;
        _set = set ?? throw new ArgumentNullException(nameof(set));
        Ease = ease;
    }

    public CatmullRomPath Path { get; }

    /// <summary>Moves at constant speed along the curve's length (default) rather than by curve parameter.</summary>
    public bool ConstantSpeed { get; set; } = true;

    /// <summary>
    /// Point at <paramref name="percentage"/> (0..1) of the path's length, in the target's space (a relative
    /// path's offset is known once the tween has started; before that it is zero).
    /// </summary>
    public Vector2 PathPoint(float percentage) => _offset + Path.PointAtPercentage(percentage);

    private protected override void Render(float previous, float position, bool forward, bool fireCallbacks)
    {
        if (!_initialized)
        {
            if (!IsPastDelay(position, forward))
            {
                return;
            }

            if (IsRelative)
            {
                _offset = _get != null
                    ? _get()
                    : throw new InvalidOperationException("A relative path needs a getter for its start position.");
            }

            _initialized = true;
        }

        float progress = EasedProgress(position, forward);
        if (progress == _lastProgress)
        {
            return;
        }

        _lastProgress = progress;
        Vector2 p = _offset + (ConstantSpeed ? Path.PointAtPercentage(progress) : Path.PointAt(progress));
        _set(Snapping ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p);
    }
}
