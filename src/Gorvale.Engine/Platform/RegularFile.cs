namespace Gorvale.Engine.Platform;

/// <summary>
/// Reads data files without ever blocking on something that is not a plain file: whatever a path (or the
/// link at it) ends at must be a regular file, so a pipe, a device, a socket or a folder is refused before
/// it is opened, and no more than <see cref="MaxBytes"/> is ever read, whatever the file claims its length is.
/// </summary>
public static class RegularFile
{
    /// <summary>Nothing the game keeps in its data folder comes near this.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The whole file; throws <see cref="FileNotFoundException"/> when there is none (a dangling link
    /// included), <see cref="NotRegularFileException"/> when it is not a plain file, other
    /// <see cref="IOException"/>s when it cannot be read or is too big.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException("No such file", path);
        if (kind != FileKind.Regular) throw new NotRegularFileException(path, kind);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new IOException(path + " is more than " + MaxBytes + " bytes, more than a data file can be");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, only as a plain file of its own folder: a link (dangling
    /// or not), a pipe, a device or a folder standing there is first set aside (<see cref="SetAside"/>, its
    /// new name in <paramref name="setAside"/>) and a new file made in its place, so the game never blocks
    /// on a pipe nor writes to a file outside its folder.
    /// </summary>
    public static FileStream OpenAppend(string path, out string? setAside, FileShare share = FileShare.ReadWrite)
    {
        setAside = null;
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind != FileKind.Missing && kind != FileKind.Regular) setAside = SetAside(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, share);
    }

    /// <summary>As <see cref="OpenAppend"/> for a lock file: opened for reading and writing, created when missing.</summary>
    public static FileStream OpenLock(string path, out string? setAside)
    {
        setAside = null;
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind != FileKind.Missing && kind != FileKind.Regular) setAside = SetAside(path);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
    }

    /// <summary>Renames whatever stands at <paramref name="path"/> (the link itself, not its target) to "&lt;path&gt;.aside-&lt;UTC time&gt;"; returns the new name.</summary>
    public static string SetAside(string path)
    {
        string aside = path + ".aside-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        FileKinds.MoveEntry(path, aside);
        return aside;
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped).</summary>
    public static string ReadAllText(string path)
    {
        var bytes = ReadAllBytes(path);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
