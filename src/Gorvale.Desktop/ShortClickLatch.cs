using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gorvale.Engine.Diagnostics;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>
/// Keeps clicks shorter than a frame. The mouse is read once per frame, so a press and its release
/// between two reads would never be seen; a watch on the window's event queue counts every left press,
/// and a frame that missed one sees the button down for that frame, released the next.
/// </summary>
internal static unsafe class ShortClickLatch
{
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;
    // Offset of the button in SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each).
    private const int ButtonOffset = 16;

    private static int _presses;
    private static bool _installed;
    private static bool _lastFedPressed;

    /// <summary>Starts watching; called once the window exists. Without the window library it logs and does nothing.</summary>
    public static void Install()
    {
        if (_installed) return;
        var sdl = LoadedWindowLibrary();
        if (sdl == IntPtr.Zero || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add))
        {
            Log.Info("Short clicks: no window event queue to watch; clicks shorter than a frame may be missed.");
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    /// <summary>The frame's mouse state, with the left button down if a press came and went since the last frame.</summary>
    public static MouseState Apply(MouseState state)
    {
        bool pressedSince = Interlocked.Exchange(ref _presses, 0) > 0;
        bool down = state.LeftButton == ButtonState.Pressed;
        if (pressedSince && !down && !_lastFedPressed)
        {
            state = new MouseState(state.X, state.Y, state.ScrollWheelValue, ButtonState.Pressed, state.MiddleButton,
                state.RightButton, state.XButton1, state.XButton2, state.HorizontalScrollWheelValue);
            down = true;
            Log.Info("Short clicks: a click between two frames kept for one frame.");
        }
        _lastFedPressed = down;
        return state;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        if (*(uint*)e == MouseButtonDown && *((byte*)e + ButtonOffset) == LeftButton) Interlocked.Increment(ref _presses);
        return 0;
    }

    // The copy the framework already loaded: another copy on the system would have its own, empty queue.
    private static IntPtr LoadedWindowLibrary()
    {
        if (OperatingSystem.IsLinux() && File.Exists("/proc/self/maps"))
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.Contains("libSDL2", StringComparison.Ordinal) && NativeLibrary.TryLoad(line[slash..], out var h)) return h;
            }
        }
        foreach (var name in new[] { "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2-2.0.so.0" })
            if (NativeLibrary.TryLoad(name, out var h)) return h;
        return IntPtr.Zero;
    }
}
