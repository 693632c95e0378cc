using System.Buffers.Binary;

namespace Gorvale.TestSupport;

/// <summary>Reads what OpenAL's wave writer captured; both test projects compile this one file.</summary>
internal static class WaveCapture
{
    /// <summary>
    /// Root mean square of the samples after the "data" chunk. The writer may leave its sizes unset while the
    /// device is open, so a missing size reads to the end.
    /// </summary>
    public static double Rms(byte[] file)
    {
        int pos = 12, format = 0, bits = 0;
        while (pos + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 14));
                if (format == 0xFFFE) format = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                int end = size <= 0 || body + size > file.Length ? file.Length : body + size;
                double sum = 0;
                int count = 0;
                for (int i = body; i + (bits / 8) <= end; i += bits / 8, count++)
                {
                    double v = (format, bits) switch
                    {
                        (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(i)),
                        (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(i)) / 32768.0,
                        (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(i)) / 2147483648.0,
                        _ => throw new InvalidDataException($"unexpected capture format {format}/{bits}"),
                    };
                    sum += v * v;
                }
                return count == 0 ? 0 : Math.Sqrt(sum / count);
            }
            pos = body + size;
        }
        return 0;
    }
}
