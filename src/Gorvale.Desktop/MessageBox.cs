using System.Runtime.InteropServices;

namespace Gorvale.Desktop;

/// <summary>
/// A system message box through SDL, which shows one even when the game's window never opened or is
/// gone. Where SDL cannot be loaded or has no display, nothing is shown (the console has the text).
/// </summary>
internal static unsafe class MessageBox
{
    private const uint ErrorFlag = 0x10;

    public static void ShowError(string title, string message)
    {
        try
        {
            if (!TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_ShowSimpleMessageBox", out var show))
            {
                Console.Error.WriteLine("[warning] No message box: SDL cannot be loaded");
                return;
            }
            var fn = (delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)show;
            int result;
            fixed (byte* t = Utf8(title))
            fixed (byte* m = Utf8(message))
                result = fn(ErrorFlag, t, m, IntPtr.Zero);
            if (result != 0 && NativeLibrary.TryGetExport(sdl, "SDL_GetError", out var getError))
                Console.Error.WriteLine("[warning] No message box: " + Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)getError)()));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No message box here; the report and the console still have it.
        }
    }

    private static byte[] Utf8(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    private static bool TryLoadSdl(out IntPtr handle)
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var path in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsMacOS() ? "osx" : rid, "native", file),
                 })
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle)) return true;
        return NativeLibrary.TryLoad(file, out handle);
    }
}
