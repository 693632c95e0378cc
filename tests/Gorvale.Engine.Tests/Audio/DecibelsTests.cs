/*
 * Checks the conversion between decibels and linear gain in both directions, including its limits.
 */
using Gorvale.Engine.Audio;

namespace Gorvale.Engine.Tests.Audio;

public class DecibelsTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1. Values above 20 dB stay at 10, and NaN counts as
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(60f, 10f)]
    public void ToGain_maps_decibels_to_linear_gain(float decibels, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(decibels), 3);
    }

    [Fact]
    public void FromGain_inverts_ToGain_and_floors_at_silence()
    {
        Assert.Equal(-6.0206f, Decibels.FromGain(0.5f), 3);
        // Zero has no finite logarithm, so the floor value is returned.
        Assert.Equal(Decibels.Silence, Decibels.FromGain(0f));
    }
}
