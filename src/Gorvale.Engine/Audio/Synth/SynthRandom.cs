namespace Gorvale.Engine.Audio.Synth;

/// <summary>Seeded generator (xorshift64*), identical on every platform and runtime.</summary>
public sealed class SynthRandom
{
    private ulong _state;

    public SynthRandom(long seed)
    {
        // Splitmix the seed so nearby seeds give unrelated streams.
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        _state = (z ^ (z >> 31)) | 1UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong value = unchecked(_state * 0x2545F4914F6CDD1DUL);
        return (value >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [−1, 1).</summary>
    public float NextSigned() => (float)((NextDouble() * 2.0) - 1.0);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)NextDouble());
}
