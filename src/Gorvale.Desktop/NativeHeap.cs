using System.Runtime.InteropServices;

namespace Gorvale.Desktop;

/// <summary>The C library's heap, where the graphics driver, the sound library and the fonts allocate.</summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>
    /// Gives the system back the pages malloc holds free. Start-up frees far more than play ever asks
    /// for again (the driver's shader compiles, texture uploads), and malloc keeps it all otherwise.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
