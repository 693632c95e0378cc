namespace Gorvale.Engine.Audio;

/// <summary>
/// Immutable 16-bit PCM sound at <see cref="SampleRate"/> Hz, mono or stereo (interleaved).
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, short[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Only mono and stereo clips are supported.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        }

        Name = name;
        Samples = samples;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples; do not modify.</summary>
    public short[] Samples { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>Converts floats in −1..1 (values outside are clipped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s))
            {
                s = 0;
            }

            pcm[i] = (short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, pcm, channels);
    }

    public static AudioClip FromWavFile(string path, string? name = null)
    {
        // A cache file that is a pipe or a device would be waited on or read without end.
        var kind = Platform.FileKinds.Of(path);
        if (kind != Platform.FileKind.Regular && kind != Platform.FileKind.Missing) throw new Platform.NotRegularFileException(path, kind);
        using var stream = File.OpenRead(path);
        return WavFile.Read(stream, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public void SaveWav(string path)
    {
        using var stream = File.Create(path);
        WavFile.Write(stream, this);
    }

    /// <summary>Little-endian PCM bytes, as sound APIs take them.</summary>
    public byte[] ToPcmBytes()
    {
        var bytes = new byte[Samples.Length * 2];
        for (int i = 0; i < Samples.Length; i++)
        {
            short s = Samples[i];
            bytes[2 * i] = (byte)s;
            bytes[(2 * i) + 1] = (byte)(s >> 8);
        }

        return bytes;
    }
}
