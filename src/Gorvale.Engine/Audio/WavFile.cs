/*
 * Converts between audio clips and WAV bytes, keeping no state between calls. Write puts out a
 * fixed 44-byte header followed by the samples. Reading goes two ways: ReadLayout walks the chunks
 * through a file handle and leaves the samples on disk, while Read and ReadFormat share Parse,
 * which walks bytes already in memory. Both walks skip unknown chunks, need the format chunk
 * before the data chunk, and report a refused file as InvalidDataException. They hold the same
 * rules separately, so a change to the accepted format belongs in both.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gorvale.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files holding 16-bit PCM at 44100 Hz.</summary>
public static class WavFile
{
    /// <summary>
    /// Writes from the stream's current position and leaves the stream open. The sample bytes are
    /// made first, so both sizes in the header are known and the stream need not seek.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var pcm = clip.ToPcmBytes();
        int dataBytes = pcm.Length;
        var header = new byte[44];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36 header bytes plus the
        // samples, so 1000 sample bytes give 1036.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(header, 8);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), AudioClip.SampleRate);
        // Bytes per second, at two bytes a sample: stereo gives 44100 * 2 * 2 = 176400, and the
        // frame size written next is 4.
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), AudioClip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        stream.Write(header);
        stream.Write(pcm);
    }

    /// <summary>Channels and where the samples lie, read from the chunk headers alone.</summary>
    /// <exception cref="InvalidDataException">Not a 16-bit PCM 44100 Hz mono/stereo WAVE.</exception>
    public static (int Channels, long DataOffset, int DataBytes) ReadLayout(Microsoft.Win32.SafeHandles.SafeFileHandle file, string name)
    {
        long length = RandomAccess.GetLength(file);
        // One buffer serves every read below, so an id or size in it lasts only until the next
        // read.
        Span<byte> head = stackalloc byte[16];
        if (length < 12 || RandomAccess.Read(file, head[..12], 0) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }

        int channels = 0;
        long pos = 12;
        while (pos + 8 <= length)
        {
            if (RandomAccess.Read(file, head[..8], pos) != 8) break;
            long size = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(4, 4));
            long body = pos + 8;
            // A size with its top bit set reads as negative. That, or a size running past the end,
            // is cut to what the file holds: with 1000 bytes in the file and a body at 44, a
            // claimed 5000 becomes 956.
            if (size < 0 || body + size > length)
            {
                size = length - body;
            }

            if (head[..4].SequenceEqual("fmt "u8))
            {
                // This read overwrites the chunk's id and size in the buffer; the size was copied
                // out above and the branch is already chosen.
                if (size < 16 || RandomAccess.Read(file, head, body) != 16)
                {
                    throw new InvalidDataException($"'{name}' has a short format chunk.");
                }

                int format = BinaryPrimitives.ReadInt16LittleEndian(head[..2]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(head.Slice(2, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice(4, 4));
                int bits = BinaryPrimitives.ReadInt16LittleEndian(head.Slice(14, 2));
                if (format != 1 || bits != 16 || rate != AudioClip.SampleRate || channels is not (1 or 2))
                {
                    throw new InvalidDataException(
                        $"'{name}' must be 16-bit PCM at {AudioClip.SampleRate} Hz, mono or stereo (format {format}, {bits} bits, {rate} Hz, {channels} channels).");
                }
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"'{name}' has its data before its format.");
                }

                // Drops a trailing partial frame: 1003 bytes of stereo make 250 frames, so 1000
                // bytes are reported. The cap keeps the count within an int.
                long frames = size / (2 * channels);
                return (channels, body, (int)Math.Min(int.MaxValue - 1, frames * 2 * channels));
            }

            // Chunks are padded to an even length and the pad byte is not counted in the size, so
            // a 5-byte chunk is stepped over as 6.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException($"'{name}' has no data chunk.");
    }

    /// <exception cref="InvalidDataException">Not a 16-bit PCM 44100 Hz mono/stereo WAVE.</exception>
    public static AudioClip Read(Stream stream, string name)
    {
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        // The buffer behind a MemoryStream can be longer than its content, so it is cut to the
        // length written.
        ReadOnlySpan<byte> data = memory.GetBuffer().AsSpan(0, (int)memory.Length);
        var (channels, frames, body) = Parse(data, name, data.Length);
        var samples = new short[frames * channels];
        var pcm = data.Slice(body, samples.Length * 2);
        // On a little-endian machine the file's bytes already have the layout of the samples and
        // are copied as a block; otherwise each sample is converted.
        if (BitConverter.IsLittleEndian) pcm.CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
        else for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(2 * i, 2));
        return new AudioClip(name, samples, channels);
    }

    /// <summary>Channels and frames of a WAVE, read from its chunk headers alone.</summary>
    /// <exception cref="InvalidDataException">Not a 16-bit PCM 44100 Hz mono/stereo WAVE.</exception>
    public static (int Channels, int Frames) ReadFormat(Stream stream, string name)
    {
        // The format chunk comes first in every file we write; a longer head is read only for odd files.
        long length = stream.Length;
        // Sized from the whole stream, so the stream must stand at its start.
        var head = new byte[(int)Math.Min(length, 4096)];
        stream.ReadExactly(head);
        try
        {
            // Passing the full length keeps Parse from cutting the data size to these first bytes,
            // so the frame count covers the whole file.
            var (channels, frames, _) = Parse(head, name, length);
            return (channels, frames);
        }
        catch (InvalidDataException) when (head.Length < length)
        {
            // Starts over with the whole stream. A file that is really invalid throws again from
            // this second Parse, and that exception reaches the caller.
            stream.Position = 0;
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            var (channels, frames, _) = Parse(memory.GetBuffer().AsSpan(0, (int)memory.Length), name, memory.Length);
            return (channels, frames);
        }
    }

    // Walks the chunks of data (the file's first bytes, of a file of fileLength bytes) up to the data chunk.
    private static (int Channels, int Frames, int DataOffset) Parse(ReadOnlySpan<byte> data, string name, long fileLength)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }

        int channels = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // Checked against the file's length, not the bytes at hand, since the data chunk may
            // run far beyond them.
            if (size < 0 || body + size > fileLength)
            {
                size = (int)(fileLength - body);
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw new InvalidDataException($"'{name}' has a short format chunk.");
                }

                int format = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                int bits = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 14, 2));
                if (format != 1 || bits != 16 || rate != AudioClip.SampleRate || channels is not (1 or 2))
                {
                    throw new InvalidDataException(
                        $"'{name}' must be 16-bit PCM at {AudioClip.SampleRate} Hz, mono or stereo (format {format}, {bits} bits, {rate} Hz, {channels} channels).");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"'{name}' has its data before its format.");
                }

                // Only the data chunk's header has to be in the bytes given; the samples are not
                // touched here.
                return (channels, size / (2 * channels), body);
            }

            if (body + size > data.Length)
            {
                // Its end is beyond the bytes read: the caller reads the whole file.
                break;
            }

            pos = body + size + (size & 1);
        }

        // Also reached when the walk stopped at the end of a partial head, which ReadFormat
        // answers by reading everything.
        throw new InvalidDataException($"'{name}' has no data chunk.");
    }
}
