/*
 * Turns normalised time into progress without keeping state, so calls may come in any order.
 * Evaluate settles both ends itself, then computes the chosen curve in double and narrows it to
 * float. The back and bounce helpers are written for times between 0 and 1.
 */
namespace Gorvale.Engine.Tweening;

/// <summary>Pure easing functions: progress for a normalised time t in 0..1.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Progress at normalised time <paramref name="t"/> (clamped to 0..1). Every curve gives exactly 0 at 0
    /// and exactly 1 at 1; the back curves overshoot in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Fixed ends keep rounding in the formulas from landing slightly off 0 or 1.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        double x = t;
        double y = ease switch
        {
            Ease.Linear => x,
            Ease.InSine => 1 - Math.Cos(x * Math.PI / 2),
            Ease.OutSine => Math.Sin(x * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * x) - 1) / 2,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InOutQuad => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2,
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1 - Math.Pow(1 - x, 3),
            Ease.InOutCubic => x < 0.5 ? 4 * x * x * x : 1 - Math.Pow(-2 * x + 2, 3) / 2,
            Ease.InBack => InBack(x),
            Ease.OutBack => 1 - InBack(1 - x),
            Ease.InOutBack => InOutBack(x),
            Ease.OutBounce => OutBounce(x),
            _ => x,
        };
        return (float)y;
    }

    /// <summary>
    /// The weights differ by 1, so x = 1 gives 1. Below c1 / c3, about 0.63, the result is
    /// negative: about -0.088 at 0.5.
    /// </summary>
    private static double InBack(double x)
    {
        const double c1 = BackOvershoot;
        const double c3 = c1 + 1;
        return c3 * x * x * x - c1 * x * x;
    }

    private static double InOutBack(double x)
    {
        const double c2 = BackOvershoot * 1.525;
        // Both halves give 0.5 at x = 0.5, so the curve has no jump there.
        return x < 0.5
            ? Math.Pow(2 * x, 2) * ((c2 + 1) * 2 * x - c2) / 2
            : (Math.Pow(2 * x - 2, 2) * ((c2 + 1) * (x * 2 - 2) + c2) + 2) / 2;
    }

    /// <summary>
    /// Parabolas that meet where progress is 1, because n1 equals d1 squared. Each shift of x
    /// centres one on its lowest point: at x = 2 / d1 the second gives 7.5625 * (0.5 / 2.75)² +
    /// 0.75 = 1.
    /// </summary>
    private static double OutBounce(double x)
    {
        const double n1 = 7.5625;
        const double d1 = 2.75;
        if (x < 1 / d1)
        {
            return n1 * x * x;
        }

        if (x < 2 / d1)
        {
            x -= 1.5 / d1;
            return n1 * x * x + 0.75;
        }

        if (x < 2.5 / d1)
        {
            x -= 2.25 / d1;
            return n1 * x * x + 0.9375;
        }

        x -= 2.625 / d1;
        return n1 * x * x + 0.984375;
    }
}
