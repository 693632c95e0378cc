using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>
/// Fade: tweens only the alpha (0..1) of a colour, leaving red, green and blue as the target has them at
/// each update, so a colour tween running alongside is not undone.
/// </summary>
public sealed class AlphaTween : ValueTween<float>
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;

    internal AlphaTween(Func<Color> get, Action<Color> set, float alpha, float duration, Ease ease)
        : base(alpha, duration, ease)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
    }

    private protected override float Read() => _get().A / 255f;

    private protected override void Write(float value)
    {
        Color c = _get();
        c.A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
        _set(c);
    }

    private protected override float Interpolate(float from, float to, float amount) => from + (to - from) * amount;

    private protected override float Add(float a, float b) => a + b;
}
