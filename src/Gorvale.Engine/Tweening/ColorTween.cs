/*
 * Plugs a colour reached through a getter and a setter into ValueTween, doing the arithmetic on
 * Vector4 channels of 0..1, alpha included.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>Tween of all four channels of a colour; overshooting curves are clamped to the channel range.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;

    internal ColorTween(Func<Color> get, Action<Color> set, Color value, float duration, Ease ease)
        : base(value, duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    private protected override Color Read() => _get();

    private protected override void Write(Color value) => _set(value);

    private protected override Color Interpolate(Color from, Color to, float amount)
    {
        Vector4 a = from.ToVector4();
        // An amount above 1 can pass the end colour: red going from 100 to 200 at 1.7 would reach
        // 270, so it stops at 255.
        return new Color(Vector4.Clamp(a + (to.ToVector4() - a) * amount, Vector4.Zero, Vector4.One));
    }

    /// <summary>
    /// Each channel saturates separately: 200 plus 100 gives 255.
    /// </summary>
    private protected override Color Add(Color a, Color b) =>
        new(Vector4.Clamp(a.ToVector4() + b.ToVector4(), Vector4.Zero, Vector4.One));
}
