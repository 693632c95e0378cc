namespace Gorvale.Engine.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release envelope (seconds; sustain is a level 0..1).
/// The note is held for <c>gate</c> seconds, then released. Decay and release fall
/// along a quadratic curve, which sounds closer to natural decay than a line.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static Adsr Default => new(0.005f, 0.05f, 1f, 0.02f);

    public float Level(float time, float gate)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < gate)
        {
            return Held(time);
        }

        if (Release <= 0)
        {
            return 0;
        }

        float x = (time - gate) / Release;
        if (x >= 1)
        {
            return 0;
        }

        float from = Held(gate);
        return from * (1 - x) * (1 - x);
    }

    private float Held(float time)
    {
        if (time < Attack)
        {
            return time / Attack;
        }

        float t = time - Attack;
        if (Decay > 0 && t < Decay)
        {
            float x = 1 - (t / Decay);
            return Sustain + ((1 - Sustain) * x * x);
        }

        return Sustain;
    }
}
