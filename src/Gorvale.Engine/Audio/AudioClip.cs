namespace Gorvale.Engine.Audio;

/// <summary>
/// Immutable 16-bit PCM sound at <see cref="SampleRate"/> Hz, mono or stereo (interleaved), held in memory
/// or, for a long one, <see cref="Streamed"/> from its file.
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
        _samples = samples;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    // A clip whose samples stay in its file until something asks for them.
    private AudioClip(string name, int channels, int frameCount, Func<short[]> load)
    {
        Name = name;
        Channels = channels;
        FrameCount = frameCount;
        _load = load;
    }

    private AudioClip(string name, int channels, StreamedPcm streamed)
        : this(name, channels, streamed.DataBytes / (2 * channels), () => ReadAll(streamed, name))
    {
        Streamed = streamed;
    }

    /// <summary>Where a streamed clip's samples are played from; null when they are held (or read) whole.</summary>
    public StreamedPcm? Streamed { get; }

    private short[]? _samples;
    private Func<short[]>? _load;
    private readonly object _loading = new();

    public string Name { get; }

    /// <summary>
    /// Interleaved samples; do not modify. A streamed clip reads its whole file the first time they are asked
    /// for (tools and tests: playing never asks).
    /// </summary>
    public short[] Samples
    {
        get
        {
            if (Volatile.Read(ref _samples) is { } s) return s;
            lock (_loading)
            {
                if (_samples == null)
                {
                    var loaded = _load!();
                    if (loaded.Length != FrameCount * Channels) throw new InvalidDataException($"'{Name}' changed on disk after it was opened.");
                    Volatile.Write(ref _samples, loaded);
                    _load = null;
                }
                return _samples;
            }
        }
    }

    /// <summary>False for a clip opened with <see cref="FromWavFileOnDemand"/>, or streamed, whose samples nobody has asked for yet.</summary>
    public bool SamplesLoaded => Volatile.Read(ref _samples) != null;

    public int Channels { get; }

    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => FrameCount / (double)SampleRate;

    /// <summary>Converts floats in −1..1 (values outside are clipped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Math.Clamp passes NaN through, and casting NaN to short has no dependable result, so
            // it becomes silence.
            if (float.IsNaN(s))
            {
                s = 0;
            }

            // Scaling by 32767 keeps both ends in range: 1 gives 32767, −1 gives −32767, and 0.5
            // gives 16383.5, which rounds to the even 16384.
            pcm[i] = (short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }

        return new AudioClip(name, pcm, channels);
    }

    public static AudioClip FromWavFile(string path, string? name = null) => FromWavFile(path, name, int.MaxValue);

    /// <param name="streamAboveBytes">a clip with more sample bytes than this stays in its file and is streamed</param>
    public static AudioClip FromWavFile(string path, string? name, int streamAboveBytes)
    {
        // A cache file that is a pipe or a device would be waited on or read without end.
        var kind = Platform.FileKinds.Of(path);
        if (kind != Platform.FileKind.Regular && kind != Platform.FileKind.Missing) throw new Platform.NotRegularFileException(path, kind);
        name ??= Path.GetFileNameWithoutExtension(path);
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try
        {
            var (channels, dataOffset, dataBytes) = WavFile.ReadLayout(file, name);
            if (dataBytes > streamAboveBytes)
            {
                var head = new byte[Math.Min(dataBytes, HeadBytes(channels))];
                var streamed = new StreamedPcm(file, dataOffset, dataBytes, head);
                if (streamed.Read(0, head) != head.Length) throw new InvalidDataException($"'{name}' is cut short.");
                return new AudioClip(name, channels, streamed);
            }
            using var stream = new FileStream(file, FileAccess.Read);
            return WavFile.Read(stream, name);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // Half a second in memory: a play starts from it while the rest is read ahead.
    private static int HeadBytes(int channels) => SampleRate / 2 * 2 * channels;

    private static short[] ReadAll(StreamedPcm streamed, string name)
    {
        var bytes = new byte[streamed.DataBytes];
        if (streamed.Read(0, bytes) != bytes.Length) throw new IOException($"'{name}' could not be read back from its file.");
        var samples = new short[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(bytes[2 * i] | (bytes[(2 * i) + 1] << 8));
        return samples;
    }

    /// <summary>
    /// Reads only the file's format and length; the samples are read the first time <see cref="Samples"/> is
    /// used. For a game that never plays its clips (headless), where they would be most of the start-up.
    /// </summary>
    public static AudioClip FromWavFileOnDemand(string path, string? name = null)
    {
        var kind = Platform.FileKinds.Of(path);
        if (kind != Platform.FileKind.Regular && kind != Platform.FileKind.Missing) throw new Platform.NotRegularFileException(path, kind);
        name ??= Path.GetFileNameWithoutExtension(path);
        int channels, frames;
        using (var stream = File.OpenRead(path)) (channels, frames) = WavFile.ReadFormat(stream, name);
        string clipName = name;
        return new AudioClip(clipName, channels, frames, () => FromWavFile(path, clipName).Samples);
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
            // Low byte first whatever the machine's byte order: 0x1234 is written as 34 12.
            short s = Samples[i];
            bytes[2 * i] = (byte)s;
            bytes[(2 * i) + 1] = (byte)(s >> 8);
        }

        return bytes;
    }
}
