/*
 * Pins down the easing curves through Easing.Evaluate alone, with no runner or tween involved. One
 * theory runs over the whole Ease enum for the end points, another compares chosen curves with
 * known numbers, and a last test samples the Back curves for their extremes.
 */
using Gorvale.Engine.Tweening;

namespace Gorvale.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added Ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time outside 0..1 is held to the nearest end, even for curves that overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// For instance, OutCubic at 0.25 is 1 - 0.75³ = 0.578125, and OutBounce at 0.2 is 7.5625 ×
    /// 0.2² = 0.3025, still on its first arc.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    public void Curves_take_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Back_curves_overshoot_and_undershoot()
    {
        float maxOut = 0f;
        float minIn = 0f;
        float minInOut = 0f;
        float maxInOut = 0f;
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            maxOut = Math.Max(maxOut, Easing.Evaluate(Ease.OutBack, t));
            minIn = Math.Min(minIn, Easing.Evaluate(Ease.InBack, t));
            minInOut = Math.Min(minInOut, Easing.Evaluate(Ease.InOutBack, t));
            maxInOut = Math.Max(maxInOut, Easing.Evaluate(Ease.InOutBack, t));
        }

        // The standard overshoot of 1.70158 peaks about 10% past the end.
        Assert.InRange(maxOut, 1.09f, 1.11f);
        // InBack mirrors OutBack, so it dips below 0 by as much as the other rises above 1.
        Assert.InRange(minIn, -0.11f, -0.09f);
        Assert.True(minInOut < 0f && maxInOut > 1f);
    }
}
