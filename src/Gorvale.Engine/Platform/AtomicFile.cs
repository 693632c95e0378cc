using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Whole-file writes that never leave a torn file: write a temporary file beside the target,
/// flush it to disk, rename it over the old one, then flush the folder so the rename itself survives a power cut. A write killed half-way leaves only its
/// temporary file (".&lt;name&gt;.&lt;process id&gt;.&lt;random&gt;.tmp"), which <see cref="CleanTemporaryFiles"/> removes.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            // The rename lives in the folder: until the folder is on the disk a power cut can undo it.
            SyncFolder(dir);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Flushes a folder's entries (renames, new files) to the disk; a folder that cannot be opened or synced is left as it is.</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(dir, 0);
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>
    /// Deletes the temporary files that killed writes left in <paramref name="folder"/> (not its subfolders):
    /// those of processes that are gone, and any older than <paramref name="minimumAge"/> (a live process's
    /// write takes milliseconds). Returns how many were removed; failures are skipped.
    /// </summary>
    public static int CleanTemporaryFiles(string folder, TimeSpan? minimumAge = null)
    {
        var age = minimumAge ?? TimeSpan.FromMinutes(10);
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            files = Directory.EnumerateFiles(folder, ".*" + TempSuffix).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in files)
        {
            try
            {
                var written = File.GetLastWriteTimeUtc(file);
                bool stale = DateTime.UtcNow - written > age || !WriterIsAlive(Path.GetFileName(file), written);
                if (!stale) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>Whether the process named in a temporary file's name still runs; names without one are old leftovers.</summary>
    private static bool WriterIsAlive(string fileName, DateTime writtenUtc)
    {
        // ".<name>.<pid>.<32 hex>.tmp"
        string stem = fileName[..^TempSuffix.Length];
        int lastDot = stem.LastIndexOf('.');
        if (lastDot <= 0) return false;
        int pidDot = stem.LastIndexOf('.', lastDot - 1);
        if (pidDot < 0 || !int.TryParse(stem.AsSpan(pidDot + 1, lastDot - pidDot - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            // A process that started after the file was written only reuses the dead writer's id.
            return !process.HasExited && process.StartTime.ToUniversalTime() <= writtenUtc.AddSeconds(1);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return false; }
    }
}
