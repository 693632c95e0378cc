/*
 * Builds one line of text from three separate sources: the kernel's per-process files under /proc,
 * the garbage collector's own figures, and the C library's allocation counters. Describe gathers
 * them afresh on each call and keeps no state between calls. The /proc readers work in kilobytes
 * while the collector and malloc report bytes, so each figure is scaled to MiB only when it is
 * formatted. A source that cannot be read adds zeros instead of failing the report.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Rendering;

namespace Gorvale.Desktop;

/// <summary>
/// Where the process's resident memory goes (Linux; a window run logs it with GORVALE_FRAME_STATS=1):
/// mapped files by kind, the managed heap by generation, malloc's heap, and what the art pages and sound
/// clips hold. Read by the benchmark's memory section.
/// </summary>
public static class MemoryBreakdown
{
    private const double Mib = 1024.0 * 1024.0;

    /// <summary>
    /// Each argument may be null, and its figures then print as 0.
    /// </summary>
    public static string Describe(TextureAtlas? atlas = null, SoundBank? bank = null, MonoGameAudioBackend? device = null)
    {
        var status = Status();
        var files = MappedFiles();
        var gc = GC.GetGCMemoryInfo();
        // Slots follow the runtime's order: gen0, gen1, gen2, large object heap, pinned object
        // heap. Sizes are those left after the last collection, not live ones.
        var gens = new double[5];
        for (int i = 0; i < gens.Length && i < gc.GenerationInfo.Length; i++) gens[i] = gc.GenerationInfo[i].SizeAfterBytes / Mib;
        // Four bytes a pixel, widened to long before multiplying so big pages cannot overflow int;
        // a 2048 x 2048 page counts 16 MiB.
        long textures = atlas?.Pages.Sum(p => (long)p.Width * p.Height * 4) ?? 0;
        // Loaded samples count two bytes each, and a streamed clip adds the length of its head.
        long clips = bank?.Names.Sum(n => bank.TryGetClip(n, out var c) ? (c.SamplesLoaded ? c.Samples.Length * 2L : 0) + (c.Streamed?.Head.Length ?? 0) : 0) ?? 0;
        // Placeholders go by argument position, not reading order: {22}, the shared memory, is the
        // last argument. Append new values at the end or renumber.
        return string.Format(CultureInfo.InvariantCulture,
            "memory: resident {0:F1} MiB (peak {1:F1} MiB); anonymous {2:F1}, shared {22:F1} (code heap {7:F1}), files {3:F1} (graphics driver {4:F1}, runtime {5:F1}, assemblies {6:F1}, other {8:F1}); "
            + "managed heap {9:F1} MiB, {10:F1} committed (gen0 {11:F1}, gen1 {12:F1}, gen2 {13:F1}, large {14:F1}, pinned {15:F1}, fragmented {16:F1}); "
            + "malloc {17:F1} MiB in use; art {18} pages {19:F1} MiB; sound clips {20:F1} MiB held, {21:F1} MiB in the device",
            status.GetValueOrDefault("VmRSS") / 1024.0, status.GetValueOrDefault("VmHWM") / 1024.0,
            status.GetValueOrDefault("RssAnon") / 1024.0, status.GetValueOrDefault("RssFile") / 1024.0,
            files.Driver / 1024.0, files.Runtime / 1024.0, files.Assemblies / 1024.0, files.CodeHeap / 1024.0, files.Other / 1024.0,
            gc.HeapSizeBytes / Mib, gc.TotalCommittedBytes / Mib, gens[0], gens[1], gens[2], gens[3], gens[4], gc.FragmentedBytes / Mib,
            MallocInUse() / Mib, atlas?.Pages.Count ?? 0, textures / Mib, clips / Mib, (device?.DeviceBytes ?? 0) / Mib,
            status.GetValueOrDefault("RssShmem") / 1024.0);
    }

    private static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                int colon = line.IndexOf(':');
                if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                // For "VmRSS:", a tab and "1234 kB", the slice drops the name, the colon and the
                // three-character unit, leaving 1234.
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), out long kb)) values[line[..colon]] = kb;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // After a failed read this holds whatever was parsed so far; absent keys read as 0 in
        // Describe.
        return values;
    }

    private readonly record struct Files(long Driver, long Runtime, long Assemblies, long CodeHeap, long Other);

    // Resident kilobytes of file mappings, by what they are (the JIT's code heap is a shared memory file).
    private static Files MappedFiles()
    {
        long driver = 0, runtime = 0, assemblies = 0, code = 0, other = 0;
        string path = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // A mapping's header starts with its hex address range, and its path holds for the
                // lines below it. The dash is needed because field names such as "AnonHugePages"
                // also start with a hex digit.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // At most six pieces, so a path containing spaces stays whole; an unnamed
                    // mapping has only five.
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    path = parts.Length >= 6 ? parts[5].Trim() : "";
                    continue;
                }
                // Skips unnamed mappings and bracketed ones such as [heap], which are not files.
                if (path.Length == 0 || path[0] == '[' || !line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 2 || !long.TryParse(fields[1], out long kb)) continue;
                // The first match wins, so a .dll inside the Microsoft.NETCore.App folder counts
                // as an assembly, not as runtime.
                if (ResidentMemory.IsDriverLibrary(path)) driver += kb;
                else if (path.Contains("doublemapper", StringComparison.Ordinal)) code += kb;
                else if (path.EndsWith(".dll", StringComparison.Ordinal)) assemblies += kb;
                else if (path.Contains("libcoreclr", StringComparison.Ordinal) || path.Contains("libclrjit", StringComparison.Ordinal)
                    || path.Contains("Microsoft.NETCore.App", StringComparison.Ordinal) || path.Contains("libSystem.", StringComparison.Ordinal)) runtime += kb;
                else other += kb;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new Files(driver, runtime, assemblies, code, other);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        /// <summary>
        /// Order and width must match the C struct, which is returned by value.
        /// </summary>
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    // Bytes malloc has handed out and not had back: the native libraries' heap (drivers, sound, fonts).
    private static long MallocInUse()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var info = MallInfo();
            // Blocks in use inside the arenas plus large blocks mapped on their own, which the
            // first counter leaves out.
            return (long)(info.Uordblks + info.Hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }
}
