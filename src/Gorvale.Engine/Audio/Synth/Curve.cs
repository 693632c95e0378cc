/*
 * Holds breakpoints and reads values between them, holding the first value before the curve starts
 * and the last one after it ends. Evaluate scans forward through the times, so they must be in
 * ascending order. The arrays are kept without copying, so callers must not change them
 * afterwards.
 */
namespace Gorvale.Engine.Audio.Synth;

/// <summary>
/// A value over time from breakpoints (seconds, value). Exponential curves interpolate
/// in the log domain, which makes pitch and cutoff sweeps sound even.
/// </summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly bool _exponential;

    public Curve(float[] times, float[] values, bool exponential)
    {
        if (times.Length == 0 || times.Length != values.Length)
        {
            throw new ArgumentException("A curve needs as many times as values, at least one.");
        }

        _times = times;
        _values = values;
        // Exponential interpolation uses the ratio b / a, so one zero or negative value makes the
        // whole curve linear.
        _exponential = exponential && Array.TrueForAll(values, v => v > 0);
    }

    public static Curve Constant(float value) => new(new[] { 0f }, new[] { value }, false);

    /// <summary>Values spread evenly from 0 to <paramref name="duration"/> seconds.</summary>
    public static Curve Even(float[] values, float duration, bool exponential)
    {
        var times = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            times[i] = values.Length == 1 ? 0 : duration * i / (values.Length - 1);
        }

        return new Curve(times, values, exponential);
    }

    public float First => _values[0];

    public float Evaluate(float time)
    {
        if (time <= _times[0])
        {
            return _values[0];
        }

        int last = _times.Length - 1;
        if (time >= _times[last])
        {
            return _values[last];
        }

        // The returns above leave time strictly between the ends, so the scan stops inside the
        // array.
        int i = 1;
        while (_times[i] < time)
        {
            i++;
        }

        float span = _times[i] - _times[i - 1];
        float x = span <= 0 ? 1 : (time - _times[i - 1]) / span;
        float a = _values[i - 1];
        float b = _values[i];
        // Halfway from 100 to 400 gives 200 exponentially, 250 linearly.
        return _exponential ? a * MathF.Pow(b / a, x) : a + ((b - a) * x);
    }
}
