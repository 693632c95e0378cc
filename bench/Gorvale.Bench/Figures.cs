/*
 * Sorts its own copy of the sample on construction and reads medians, percentiles and extremes by
 * position; an empty sample gives NaN instead of throwing.
 */
namespace Gorvale.Bench;

/// <summary>Order statistics of a sample; the sample is sorted once.</summary>
internal sealed class Figures
{
    private readonly double[] _sorted;

    public Figures(IEnumerable<double> values)
    {
        _sorted = values.ToArray();
        Array.Sort(_sorted);
    }

    public int Count => _sorted.Length;
    public double Median => At(0.5);
    public double P99 => At(0.99);
    public double Max => _sorted.Length == 0 ? double.NaN : _sorted[^1];
    public double Min => _sorted.Length == 0 ? double.NaN : _sorted[0];
    public double Mean => _sorted.Length == 0 ? double.NaN : _sorted.Average();

    /// <summary>
    /// Nearest rank without interpolation, so the result is one of the samples: of 4 values the
    /// median is index ceil(2) - 1 = 1, the lower middle one. The clamp keeps q = 0 at index 0.
    /// </summary>
    public double At(double q)
    {
        if (_sorted.Length == 0) return double.NaN;
        int i = (int)Math.Clamp(Math.Ceiling(q * _sorted.Length) - 1, 0, _sorted.Length - 1);
        return _sorted[i];
    }

    public int CountOver(double limit) => _sorted.Count(v => v > limit);

    /// <summary>"a–b" over per-round values, the spread that a shared machine gives.</summary>
    public static string Range(IEnumerable<double> perRound, string format)
    {
        var list = perRound.ToList();
        if (list.Count == 0) return "n/a";
        double lo = list.Min(), hi = list.Max();
        // Compared as text, so 1.01 and 1.04 under "F1" print as a single 1.0.
        return lo.ToString(format) == hi.ToString(format) ? lo.ToString(format) : lo.ToString(format) + "–" + hi.ToString(format);
    }
}
