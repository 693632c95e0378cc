using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Gorvale.Desktop;

/// <summary>
/// The few SDL calls MonoGame does not offer: the screens' usable areas and a system message box. SDL is
/// the library MonoGame already loaded; where it cannot be found, the calls do nothing.
/// </summary>
internal static unsafe class Sdl
{
    private static readonly IntPtr Handle = Load();

    private static IntPtr Load()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var path in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsMacOS() ? "osx" : rid, "native", file),
                 })
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
        return NativeLibrary.TryLoad(file, out var any) ? any : IntPtr.Zero;
    }

    private static IntPtr Export(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var fn) ? fn : IntPtr.Zero;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect { public int X, Y, W, H; }

    /// <summary>Each screen's area less the system's bars, the primary first; empty when SDL cannot say.</summary>
    public static List<Rectangle> UsableScreens()
    {
        var screens = new List<Rectangle>();
        IntPtr count = Export("SDL_GetNumVideoDisplays"), bounds = Export("SDL_GetDisplayUsableBounds");
        if (count == IntPtr.Zero || bounds == IntPtr.Zero) return screens;
        int n = ((delegate* unmanaged[Cdecl]<int>)count)();
        for (int i = 0; i < n; i++)
        {
            Rect r;
            if (((delegate* unmanaged[Cdecl]<int, Rect*, int>)bounds)(i, &r) == 0 && r.W > 0 && r.H > 0)
                screens.Add(new Rectangle(r.X, r.Y, r.W, r.H));
        }
        return screens;
    }

    /// <summary>Shows an error box and waits for the player; false (with SDL's reason) when none could be shown.</summary>
    public static bool ShowError(string title, string message, out string? reason)
    {
        reason = null;
        var show = Export("SDL_ShowSimpleMessageBox");
        if (show == IntPtr.Zero) { reason = "SDL cannot be loaded"; return false; }
        int result;
        fixed (byte* t = Utf8(title))
        fixed (byte* m = Utf8(message))
            result = ((delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)show)(0x10, t, m, IntPtr.Zero);
        if (result == 0) return true;
        var error = Export("SDL_GetError");
        reason = error == IntPtr.Zero ? "unknown" : Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)error)());
        return false;
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");
}
