namespace Gorvale.Engine.Platform;

/// <summary>
/// Reads data files without ever blocking on something that is not a plain file: a pipe, a device or a
/// socket reports no length, so a file of length 0 is never opened (it reads as empty), and a file
/// above <see cref="MaxBytes"/> is refused.
/// </summary>
public static class RegularFile
{
    /// <summary>Nothing the game keeps in its data folder comes near this.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>The whole file; throws <see cref="FileNotFoundException"/> when there is none, other <see cref="IOException"/>s when it cannot be read.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("No such file", path);
        if (info.Length == 0) return Array.Empty<byte>();
        if (info.Length > MaxBytes) throw new IOException(path + " is " + info.Length + " bytes, more than a data file can be");
        return File.ReadAllBytes(path);
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
