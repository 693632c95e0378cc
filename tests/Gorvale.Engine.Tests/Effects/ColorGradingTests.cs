/*
 * Checks the colour grade's switch and its arithmetic without drawing anything. One test toggles
 * the grading object shared by a world and shows that IsActive needs both the switch and a
 * non-neutral grade; the other feeds grey values through ColorGrade.Apply.
 */
using Gorvale.Engine.Effects;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Effects;

public class ColorGradingTests
{
    [Fact]
    public void The_switch_toggles_and_only_a_real_grade_makes_it_active()
    {
        var world = EffectsWorld.Create();
        var grading = ColorGrading.Of(world);
        Assert.Same(grading, ColorGrading.Of(world));
        Assert.False(grading.Enabled);
        grading.Toggle();
        Assert.True(grading.Enabled);
        Assert.False(grading.IsActive); // neutral grade: nothing to draw
        grading.Grade.warmth = 0.5f;
        Assert.True(grading.IsActive);
        grading.Toggle();
        Assert.False(grading.Enabled);
        Assert.False(grading.IsActive);
    }

    [Theory]
    // contrast, brightness, warmth, input channel value, expected red and blue
    [InlineData(1f, 0f, 0f, 0.3f, 0.3f, 0.3f)]
    [InlineData(2f, 0f, 0f, 0.75f, 1f, 1f)]
    [InlineData(2f, 0f, 0f, 0.3f, 0.1f, 0.1f)]
    [InlineData(2f, 0f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 0f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0.75f, 0.75f)]
    [InlineData(1f, -0.2f, 0f, 0.1f, 0f, 0f)]
    [InlineData(1f, 0.2f, 0f, 0.5f, 0.7f, 0.7f)]
    [InlineData(1f, 0f, 1f, 0.5f, 0.5f, 0.41f)]
    [InlineData(1f, 0f, -1f, 0.5f, 0.41f, 0.5f)]
    public void The_grade_maps_colours_with_the_passes_clamping(float contrast, float brightness, float warmth, float value, float red, float blue)
    {
        // Contrast scales around 0.5: with contrast 2, 0.3 becomes (0.3 - 0.5) * 2 + 0.5 = 0.1,
        // and 0.2 would be -0.1 but is clamped to 0. Warmth 1 leaves red alone and lowers blue
        // from 0.5 to 0.41; -1 does the reverse.
        var grade = new ColorGrade { contrast = contrast, brightness = brightness, warmth = warmth };
        var result = grade.Apply(new Vector3(value));
        Assert.Equal(red, result.X, 3);
        Assert.Equal(blue, result.Z, 3);
    }
}
