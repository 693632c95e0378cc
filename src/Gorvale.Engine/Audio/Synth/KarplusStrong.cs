namespace Gorvale.Engine.Audio.Synth;

/// <summary>Plucked string: a burst of noise circulating in a damped delay line.</summary>
public static class KarplusStrong
{
    /// <param name="frequency">Hz.</param>
    /// <param name="seconds">Length of the result.</param>
    /// <param name="decay">Loss per trip round the string, 0.9..0.9999 (higher rings longer).</param>
    /// <param name="brightness">0..1: how much treble the pluck starts with.</param>
    public static float[] Render(float frequency, float seconds, float decay, float brightness, SynthRandom random)
    {
        int count = Math.Max(1, (int)(seconds * AudioClip.SampleRate));
        var output = new float[count];
        int period = Math.Max(2, (int)Math.Round((AudioClip.SampleRate / Math.Max(frequency, 20f)) - 0.5f));
        var line = new float[period];
        float smooth = Math.Clamp(1f - brightness, 0f, 0.95f);
        float last = 0;
        float mean = 0;
        for (int i = 0; i < period; i++)
        {
            float white = random.NextSigned();
            last = (smooth * last) + ((1 - smooth) * white);
            line[i] = last;
            mean += last;
        }

        mean /= period;
        for (int i = 0; i < period; i++)
        {
            line[i] -= mean;
        }

        int index = 0;
        float previous = 0;
        for (int i = 0; i < count; i++)
        {
            float current = line[index];
            output[i] = current;
            line[index] = decay * 0.5f * (current + previous);
            previous = current;
            index++;
            if (index == period)
            {
                index = 0;
            }
        }

        return output;
    }
}
