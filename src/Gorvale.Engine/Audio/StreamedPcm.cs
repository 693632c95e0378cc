using Microsoft.Win32.SafeHandles;

namespace Gorvale.Engine.Audio;

/// <summary>
/// A long clip's PCM left in its WAV file: the first bytes are kept so that a play starts at once, and
/// the rest is read ahead off the game thread while it plays. The file stays open for the clip's life,
/// so the cache being cleared under a running game does not cut the music.
/// </summary>
public sealed class StreamedPcm
{
    private readonly SafeFileHandle _file;

    internal StreamedPcm(SafeFileHandle file, long dataOffset, int dataBytes, byte[] head)
    {
        _file = file;
        DataOffset = dataOffset;
        DataBytes = dataBytes;
        Head = head;
    }

    /// <summary>Where the samples start in the file, in bytes.</summary>
    public long DataOffset { get; }

    /// <summary>Little-endian 16-bit samples in all, in bytes.</summary>
    public int DataBytes { get; }

    /// <summary>The start of the samples, in memory; the whole clip when it is that short.</summary>
    public byte[] Head { get; }

    /// <summary>Reads samples from <paramref name="position"/> (bytes into the data); gives the bytes read, 0 at the end or on a read error.</summary>
    public int Read(long position, Span<byte> into)
    {
        if (position >= DataBytes) return 0;
        if (into.Length > DataBytes - position) into = into[..(int)(DataBytes - position)];
        int total = 0;
        try
        {
            while (total < into.Length)
            {
                int n = RandomAccess.Read(_file, into[total..], DataOffset + position + total);
                if (n <= 0) break;
                total += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return total;
        }
        return total;
    }
}
