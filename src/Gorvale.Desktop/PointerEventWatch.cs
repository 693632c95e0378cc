using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gorvale.Engine.Diagnostics;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>
/// Watches the window's event queue for the mouse, to mend two gaps in reading the mouse once a frame:
/// a click shorter than a frame (the frame that missed it sees the button down, the next sees it up),
/// and a pointer moved by warping it (remote desktops, test drivers), which the window library's cached
/// global position misses while the button is held; the window's own motion events always carry it.
/// </summary>
internal static unsafe class PointerEventWatch
{
    internal const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    // SDL_MouseMotionEvent and SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each),
    // then the button (button events) and x, y at 20 and 24 in both.
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;

    private static int _presses;
    private static int _x, _y;
    private static bool _moved;
    private static bool _installed;
    private static bool _lastFedPressed;

    /// <summary>Starts watching; called once the window exists. Without the window library it logs and does nothing.</summary>
    public static void Install()
    {
        if (_installed) return;
        var sdl = LoadedWindowLibrary();
        if (sdl == IntPtr.Zero || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add))
        {
            Log.Info("Pointer: no window event queue to watch; clicks shorter than a frame may be missed.");
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        _installed = true;
    }

    /// <summary>
    /// The frame's mouse state, placed where the window's latest event put the pointer, with the left
    /// button down if a press came and went since the last frame.
    /// </summary>
    public static MouseState Apply(MouseState state)
    {
        bool pressedSince = Interlocked.Exchange(ref _presses, 0) > 0;
        int x = state.X, y = state.Y;
        if (_moved) { x = Volatile.Read(ref _x); y = Volatile.Read(ref _y); }
        var left = state.LeftButton;
        if (pressedSince && left == ButtonState.Released && !_lastFedPressed)
        {
            left = ButtonState.Pressed;
            Log.Info("Pointer: a click between two frames kept for one frame.");
        }
        _lastFedPressed = left == ButtonState.Pressed;
        if (x == state.X && y == state.Y && left == state.LeftButton) return state;
        return new MouseState(x, y, state.ScrollWheelValue, left, state.MiddleButton, state.RightButton,
            state.XButton1, state.XButton2, state.HorizontalScrollWheelValue);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = *(uint*)e;
        if (type is MouseMotion or MouseButtonDown or MouseButtonUp)
            Record(type, *((byte*)e + ButtonOffset), *(int*)((byte*)e + XOffset), *(int*)((byte*)e + YOffset));
        return 0;
    }

    /// <summary>One mouse event of the window's queue: where it happened and, for a press, which button.</summary>
    internal static void Record(uint type, byte button, int x, int y)
    {
        Volatile.Write(ref _x, x);
        Volatile.Write(ref _y, y);
        _moved = true;
        if (type == MouseButtonDown && button == LeftButton) Interlocked.Increment(ref _presses);
    }

    /// <summary>Forgets what was watched (tests).</summary>
    internal static void Reset()
    {
        _presses = 0;
        _moved = false;
        _lastFedPressed = false;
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
