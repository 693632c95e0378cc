using System.Runtime.InteropServices;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Tells a plain file from a folder, a pipe, a device or a link before anything is opened: opening a pipe
/// waits for a writer for ever, and a device never ends. On Unix it asks the runtime's own stat shim.
/// </summary>
public static class FileKinds
{
    /// <summary>What <paramref name="path"/> is; with <paramref name="followLinks"/> false a link reports <see cref="FileKind.Link"/>.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsWindows()) return OfWindows(path, followLinks);
        // The shim's record begins with two 32-bit fields, flags and mode; the rest is room to spare.
        var status = new byte[512];
        int result;
        try { result = followLinks ? Stat(path, status) : LStat(path, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return OfWindows(path, followLinks); }
        if (result != 0) return FileKind.Missing;
        int mode = BitConverter.ToInt32(status, 4);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
    }

    /// <summary>Whether the path itself is a symbolic link (dangling or not).</summary>
    public static bool IsLink(string path) => Of(path, followLinks: false) == FileKind.Link;

    /// <summary>Whether a character device is a terminal (by its name: the consoles and pseudo-terminals).</summary>
    public static bool IsTerminal(string resolvedPath) =>
        resolvedPath == "/dev/tty" || resolvedPath == "/dev/console" || resolvedPath.StartsWith("/dev/pts/", StringComparison.Ordinal) ||
        (resolvedPath.StartsWith("/dev/tty", StringComparison.Ordinal) && resolvedPath.Length > 8);

    /// <summary>The path a chain of links ends at (the path itself when it is no link).</summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target == null ? Path.GetFullPath(path) : Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return Path.GetFullPath(path); }
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="from"/> (a file, a folder, a pipe, a link as the link
    /// itself) to <paramref name="to"/> in the same folder; throws <see cref="IOException"/> when it cannot.
    /// </summary>
    public static void MoveEntry(string from, string to)
    {
        if (!OperatingSystem.IsWindows())
        {
            int result;
            try { result = Rename(from, to); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { result = int.MinValue; }
            if (result == 0) return;
            if (result != int.MinValue) throw new IOException("Could not move " + from + " to " + to + " (error " + Marshal.GetLastPInvokeError() + ")");
        }
        if (Of(from, followLinks: false) == FileKind.Directory) Directory.Move(from, to);
        else File.Move(from, to);
    }

    private static FileKind OfWindows(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Rename", SetLastError = true)]
    private static extern int Rename([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
