/*
 * Supplies the Vector2 operations for ValueTween: values are read and written through the two
 * delegates given to the constructor, and the arithmetic works on each component.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>Tween of a 2D vector: positions, anchored positions, scales.</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;

    internal Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 value, float duration, Ease ease)
        : base(value, duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    private protected override Vector2 Read() => _get();

    /// <summary>
    /// Only the written value is rounded when Snapping is set; halves go to the even neighbour, so
    /// (2.5, 3.5) is written as (2, 4).
    /// </summary>
    private protected override void Write(Vector2 value) =>
        _set(Snapping ? new Vector2(MathF.Round(value.X), MathF.Round(value.Y)) : value);

    private protected override Vector2 Interpolate(Vector2 from, Vector2 to, float amount) => from + (to - from) * amount;

    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}
