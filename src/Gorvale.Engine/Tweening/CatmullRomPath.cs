using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tweening;

/// <summary>
/// A uniform Catmull-Rom curve through its points, with an arc-length table so a point can be looked up by
/// the fraction of the curve's length travelled. The table samples each segment
/// <see cref="SubdivisionsPerSegment"/> times; every point of the path is a sample, so lookups pass
/// through the points exactly.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector2[] _points;
    private readonly float[] _lengths;

    public CatmullRomPath(IReadOnlyList<Vector2> points, bool closed = false, int subdivisionsPerSegment = 10)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisionsPerSegment, 1);

        _points = new Vector2[points.Count];
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = points[i];
        }

        IsClosed = closed && _points.Length > 1;
        SubdivisionsPerSegment = subdivisionsPerSegment;
        SegmentCount = _points.Length == 1 ? 0 : IsClosed ? _points.Length : _points.Length - 1;

        _lengths = new float[SegmentCount * subdivisionsPerSegment + 1];
        Vector2 last = _points[0];
        for (int k = 1; k < _lengths.Length; k++)
        {
            Vector2 p = Evaluate(k / (float)subdivisionsPerSegment);
            _lengths[k] = _lengths[k - 1] + Vector2.Distance(last, p);
            last = p;
        }
    }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The last point joins back to the first.</summary>
    public bool IsClosed { get; }

    public int SubdivisionsPerSegment { get; }

    public int SegmentCount { get; }

    /// <summary>Length of the curve as measured by the sample table, in the points' units.</summary>
    public float Length => _lengths[^1];

    /// <summary>
    /// Point at curve parameter <paramref name="t"/> (0..1), where each segment gets an equal share of t
    /// whatever its length; speed therefore varies with segment length.
    /// </summary>
    public Vector2 PointAt(float t) => Evaluate(Math.Clamp(t, 0f, 1f) * SegmentCount);

    /// <summary>Point at <paramref name="percentage"/> (0..1) of the curve's length: constant speed.</summary>
    public Vector2 PointAtPercentage(float percentage)
    {
        float length = Length;
        if (length <= 0f)
        {
            return _points[0];
        }

        float distance = Math.Clamp(percentage, 0f, 1f) * length;
        int k = Array.BinarySearch(_lengths, distance);
        if (k >= 0)
        {
            // Repeated lengths come from coincident points; any of them is the same place.
            return Evaluate(k / (float)SubdivisionsPerSegment);
        }

        int upper = ~k;
        int lower = upper - 1;
        float span = _lengths[upper] - _lengths[lower];
        float fraction = span > 0f ? (distance - _lengths[lower]) / span : 0f;
        return Evaluate((lower + fraction) / SubdivisionsPerSegment);
    }

    /// <summary>Fraction of the curve's length at which point <paramref name="index"/> lies.</summary>
    public float PercentageAtPoint(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _points.Length);
        return Length > 0f ? _lengths[index * SubdivisionsPerSegment] / Length : 0f;
    }

    // s: segment index plus the parameter within it, 0..SegmentCount.
    private Vector2 Evaluate(float s)
    {
        if (SegmentCount == 0)
        {
            return _points[0];
        }

        int segment = Math.Min((int)s, SegmentCount - 1);
        float u = s - segment;
        if (u <= 0f)
        {
            return ControlPoint(segment);
        }

        if (u >= 1f)
        {
            return ControlPoint(segment + 1);
        }

        Vector2 p0 = ControlPoint(segment - 1);
        Vector2 p1 = ControlPoint(segment);
        Vector2 p2 = ControlPoint(segment + 1);
        Vector2 p3 = ControlPoint(segment + 2);
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1
            + (p2 - p0) * u
            + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2
            + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    // Open ends are extended by mirroring the neighbour, so the curve leaves the end point along its chord.
    private Vector2 ControlPoint(int i)
    {
        int n = _points.Length;
        if (IsClosed)
        {
            return _points[((i % n) + n) % n];
        }

        if (i < 0)
        {
            return 2f * _points[0] - _points[1];
        }

        if (i >= n)
        {
            return 2f * _points[n - 1] - _points[n - 2];
        }

        return _points[i];
    }
}
