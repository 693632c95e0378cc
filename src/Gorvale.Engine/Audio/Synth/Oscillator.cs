/*
 * Produces one waveform sample per call from a phase kept in 0..1, which then advances by
 * frequency over sample rate. Blep rounds off the jumps of saw and square; the triangle integrates
 * such a square.
 */
namespace Gorvale.Engine.Audio.Synth;

/// <summary>Band-limited (polyBLEP) oscillator; frequency may change every sample.</summary>
public sealed class Oscillator
{
    private readonly Waveform _waveform;
    private double _phase;
    private float _triangle;

    public Oscillator(Waveform waveform, double phase = 0)
    {
        _waveform = waveform;
        _phase = phase - Math.Floor(phase);
    }

    /// <param name="frequency">Hz.</param>
    /// <param name="pulseWidth">Square only: fraction of the cycle spent high, 0.02..0.98.</param>
    public float Next(double frequency, float pulseWidth = 0.5f)
    {
        // Capped at half a cycle per sample, so one subtraction is enough to wrap the phase below.
        double dt = Math.Clamp(frequency / AudioClip.SampleRate, 0, 0.5);
        double p = _phase;
        float value;
        switch (_waveform)
        {
            case Waveform.Sine:
                value = (float)Math.Sin(2 * Math.PI * p);
                break;
            case Waveform.Saw:
                value = (float)((2 * p) - 1 - Blep(p, dt));
                break;
            case Waveform.Square:
            {
                double pw = Math.Clamp(pulseWidth, 0.02, 0.98);
                double v = p < pw ? 1 : -1;
                // Smooths the rise at the start of the cycle; q below is the phase measured from
                // the fall, wrapped to 0..1.
                v += Blep(p, dt);
                double q = p - pw;
                if (q < 0)
                {
                    q += 1;
                }

                v -= Blep(q, dt);
                value = (float)v;
                break;
            }

            default:
            {
                // Integrated band-limited square gives a clean triangle.
                double v = p < 0.5 ? 1 : -1;
                v += Blep(p, dt);
                double q = p - 0.5;
                if (q < 0)
                {
                    q += 1;
                }

                v -= Blep(q, dt);
                // Half a cycle adds 4 * 0.5 = 2, the full travel from −1 to 1. The slight leak
                // lets the offset caused by an arbitrary starting phase die away.
                _triangle = (float)((dt * 4 * v) + ((1 - (dt * 0.5)) * _triangle));
                value = _triangle;
                break;
            }
        }

        _phase += dt;
        if (_phase >= 1)
        {
            _phase -= 1;
        }

        return value;
    }

    /// <summary>
    /// Correction for a jump at phase 0, nonzero only within one step either side of it. At t = 0
    /// it returns −1, which puts a rising square edge at its midpoint, 0.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }
}
