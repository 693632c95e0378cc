using System.Runtime.InteropServices;
using Gorvale.Engine.Platform;

namespace Gorvale.Desktop;

/// <summary>
/// One running game per data folder: the game holds "&lt;data&gt;/gorvale.lock" open with the system's own
/// exclusive lock for as long as it runs. The system drops the lock when the process ends, however it
/// ends, so a crash never leaves a stale lock behind; the file itself only marks the place.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gorvale.lock";

    private FileStream? _held;

    private DataFolderLock(FileStream? held) { _held = held; }

    /// <summary>The lock, or null with the line to show when another running game holds it.</summary>
    public static DataFolderLock? Take(string dataDir, out string? refusal)
    {
        refusal = null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            var held = RegularFile.OpenLock(path, out string? setAside);
            if (setAside != null) Console.Error.WriteLine("[warning] " + path + " was not a plain file; set aside as " + setAside);
            return new DataFolderLock(held);
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder the game may not write in: nothing it does there can collide with another game.
            Console.Error.WriteLine("[warning] No lock on the data folder " + dataDir + ": " + e.Message);
            return new DataFolderLock(null);
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = RefusalText(dataDir);
            return null;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("[warning] No lock on the data folder " + dataDir + ": " + e.Message);
            return new DataFolderLock(null);
        }
    }

    /// <summary>The same words for a message window, broken into lines that fit a small screen.</summary>
    public static string WindowText(string dataDir) =>
        "Gorvale is already running on the data folder\n" + dataDir + "\n\nOnly one game can use a data folder at a time:\nclose the other one first, or start this one\nwith --data-dir on another folder.";

    public static string RefusalText(string dataDir) =>
        "Gorvale is already running on the data folder " + dataDir + ". Only one game can use a data folder at a time: close the other one first, or start this one with --data-dir on another folder.";

    /// <summary>Shows <paramref name="text"/> in a message window of the system's window library; false when there is no screen to show it on.</summary>
    public static bool ShowMessage(string title, string text)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(DataFolderLock).Assembly, null, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "SDL_ShowSimpleMessageBox", out var show)) continue;
            unsafe
            {
                var call = (delegate* unmanaged<uint, byte*, byte*, IntPtr, int>)show;
                byte[] t = System.Text.Encoding.UTF8.GetBytes(title + "\0"), m = System.Text.Encoding.UTF8.GetBytes(text + "\0");
                fixed (byte* pt = t, pm = m) return call(0x10, pt, pm, IntPtr.Zero) == 0;
            }
        }
        return false;
    }

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }
}
