/*
 * Lists the screen resolutions a player can choose from. List first asks the SDL library directly
 * through FromSdl, which finds the two native functions by name at run time and calls them through
 * delegates. An empty list from there, for whatever reason, makes List fall back on the graphics
 * adapter's modes.
 */
using System.Runtime.InteropServices;
using Gorvale.Engine.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Desktop;

/// <summary>
/// The display's own list of modes. SDL (which the window runs on) knows the refresh rates; MonoGame's
/// list, used when SDL cannot be asked, knows only the sizes.
/// </summary>
public static class DisplayModes
{
    public static List<ScreenResolution> List(GraphicsAdapter adapter)
    {
        var list = FromSdl();
        if (list.Count > 0) return list;
        foreach (var mode in adapter.SupportedDisplayModes)
        {
            // The rate is 0 here because this list carries none.
            var r = new ScreenResolution(mode.Width, mode.Height, 0);
            if (!list.Contains(r)) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// SDL fills this in natively, so the order and size of the fields must match its
    /// SDL_DisplayMode.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint format;
        public int w;
        public int h;
        public int refresh_rate;
        public IntPtr driverdata;
    }

    private delegate int GetNumDisplayModes(int displayIndex);
    private delegate int GetDisplayMode(int displayIndex, int modeIndex, out SdlDisplayMode mode);

    private static List<ScreenResolution> FromSdl()
    {
        var list = new List<ScreenResolution>();
        IntPtr sdl = IntPtr.Zero;
        // The names cover Linux, Windows and macOS; the first that loads is used. Passing
        // MonoGame's assembly makes the search start from where its native libraries are resolved.
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out sdl)) break;
        if (sdl == IntPtr.Zero) return list;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetNumDisplayModes", out var countFn)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetDisplayMode", out var modeFn)) return list;
        var count = Marshal.GetDelegateForFunctionPointer<GetNumDisplayModes>(countFn);
        var get = Marshal.GetDelegateForFunctionPointer<GetDisplayMode>(modeFn);
        // Asks about display 0 only. SDL returns a negative number on failure, so the loop is
        // skipped and the empty list triggers the fallback.
        int n = count(0);
        for (int i = 0; i < n; i++)
        {
            if (get(0, i, out var mode) != 0) continue;
            var r = new ScreenResolution(mode.w, mode.h, mode.refresh_rate);
            // SDL lists modes that differ only in pixel format separately; they come out the same
            // here.
            if (!list.Contains(r)) list.Add(r);
        }
        return list;
    }
}
