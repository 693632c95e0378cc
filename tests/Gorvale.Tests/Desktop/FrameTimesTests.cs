using Gorvale.Engine.Diagnostics;

namespace Gorvale.Tests.Desktop;

public class FrameTimesTests
{
    [Theory]
    // frames in µs (count × value), then the expected median, p99 and max in ms
    [InlineData(new[] { 98, 100, 1, 5_000, 1, 40_000 }, 0.101, 5.001, 40.0)]   // one slow frame in a hundred is the p99, the worst is exact
    [InlineData(new[] { 1, 2_500_000 }, 2_500.0, 2_500.0, 2_500.0)]              // past the histogram's end the worst frame still counts
    [InlineData(new[] { 50, 30, 50, 12_345 }, 0.031, 12.4, 12.345)]               // the coarse buckets above 10 ms never report more than the worst
    public void The_summary_gives_median_p99_and_the_exact_worst_frame(int[] runs, double median, double p99, double max)
    {
        var t = new FrameTimes();
        for (int i = 0; i < runs.Length; i += 2)
            for (int n = 0; n < runs[i]; n++) t.Add(runs[i + 1] * 1000L);
        var s = t.Summary()!;
        Assert.Equal(median, (double)s["median"], 3);
        Assert.Equal(Math.Min(p99, max), (double)s["p99"], 3);
        Assert.Equal(max, (double)s["max"], 3);
    }

    [Fact]
    public void A_run_with_no_frames_reports_null()
    {
        Assert.Null(new FrameTimes().Summary());
    }
}
