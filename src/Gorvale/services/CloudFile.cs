using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Services;

/// <summary>
/// The local services' own state files: read defensively (a bad entry is logged and skipped, an
/// unreadable file is kept aside and starts afresh), written atomically, and guarded by a lock file
/// while another process of the same cloud folder reads, merges and writes them.
/// </summary>
public static class CloudFile
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static T Read<T>(string path) where T : class, new() => Read<T>(path, out _);

    /// <summary>As <see cref="Read{T}(string)"/>; <paramref name="unreadable"/> tells a file that is there but could not be opened, which must not be written over.</summary>
    public static T Read<T>(string path, out bool unreadable) where T : class, new()
    {
        var node = ReadNode(path, out unreadable);
        if (node == null) return new T();
        try { return node.Deserialize<T>(Options) ?? new T(); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Error("game services: " + path + " is unreadable (" + e.Message + ")");
            MoveAside(path);
            return new T();
        }
    }

    /// <summary>A JSON object of entries; each entry that is null or does not read as <typeparamref name="T"/> is logged and skipped.</summary>
    public static Dictionary<string, T> ReadMap<T>(string path) where T : notnull
        => ReadMap(path, node => node.Deserialize<T>(Options));

    public static Dictionary<string, T> ReadMap<T>(string path, out bool unreadable) where T : notnull
        => ReadMap(path, node => node.Deserialize<T>(Options), out unreadable);

    public static Dictionary<string, T> ReadMap<T>(string path, Func<JsonNode, T?> readEntry) where T : notnull => ReadMap(path, readEntry, out _);

    public static Dictionary<string, T> ReadMap<T>(string path, Func<JsonNode, T?> readEntry, out bool unreadable) where T : notnull
    {
        var node = ReadNode(path, out unreadable);
        if (node == null) return new Dictionary<string, T>(StringComparer.Ordinal);
        if (node is not JsonObject obj)
        {
            Log.Error("game services: " + path + " is unreadable (not a JSON object)");
            MoveAside(path);
            return new Dictionary<string, T>(StringComparer.Ordinal);
        }
        return ReadEntries(obj, path, readEntry);
    }

    /// <summary>The entries of a JSON object that read as <typeparamref name="T"/>; the others are logged and skipped.</summary>
    public static Dictionary<string, T> ReadEntries<T>(JsonNode node, string path) where T : notnull
        => ReadEntries((JsonObject)node, path, n => n.Deserialize<T>(Options));

    private static Dictionary<string, T> ReadEntries<T>(JsonObject obj, string path, Func<JsonNode, T?> readEntry) where T : notnull
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var pair in obj)
        {
            T? value = default;
            string? why = null;
            if (pair.Value == null) why = "null";
            else
            {
                try { value = readEntry(pair.Value); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException) { why = e.Message; }
                if (value == null && why == null) why = "null";
            }
            if (why != null) { Log.Warning("game services: skipped the entry \"" + pair.Key + "\" of " + path + " (" + why + ")"); continue; }
            map[pair.Key] = value!;
        }
        return map;
    }

    public static bool Write<T>(string path, T value)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: " + path + " cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Holds "&lt;path&gt;.lock" exclusively, so two processes never interleave a read, merge and write of
    /// <paramref name="path"/>. Waits at most <paramref name="timeout"/>; without the lock (a folder that
    /// cannot hold one) the work goes on unguarded and the merge still keeps what it read.
    /// </summary>
    public static IDisposable Lock(string path, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(2));
        string lockPath = path + ".lock";
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath))!);
                // A link there (dangling or not) would have the lock made wherever it points: it is set aside.
                var held = RegularFile.OpenLock(lockPath, out string? setAside);
                if (setAside != null) Log.Warning("game services: " + lockPath + " was not a plain file; set aside as " + setAside);
                return held;
            }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(2); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("game services: no lock on " + path + " (" + e.Message + ")");
                return new MemoryStream();
            }
        }
    }

    public static void MoveAside(string path)
    {
        string aside = AsidePath(path);
        try
        {
            FileKinds.MoveEntry(path, aside);
            Log.Error("game services: kept the unreadable " + path + " as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: the unreadable " + path + " could not be kept aside: " + e.Message);
        }
    }

    public static string AsidePath(string path) => path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// The file's JSON, or null when it is missing, empty, damaged (kept aside) or cannot be opened
    /// (<paramref name="unreadable"/>: left where it is). Something that is not a plain file is set aside.
    /// </summary>
    private static JsonNode? ReadNode(string path, out bool unreadable)
    {
        unreadable = false;
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path); }
        catch (FileNotFoundException)
        {
            // A link to nothing would have the next write create its target wherever it points.
            if (FileKinds.IsLink(path)) MoveAside(path);
            return null;
        }
        catch (DirectoryNotFoundException) { return null; }
        catch (NotRegularFileException e)
        {
            Log.Error("game services: " + e.Message);
            MoveAside(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Log.Error("game services: " + path + " cannot be read: " + e.Message + "; it is kept as it is and not written over");
            return null;
        }
        if (bytes.Length == 0) return null;
        // Names and texts are decoded lazily; bytes that are not UTF-8 would throw later, mid-read.
        int bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return JsonNode.Parse(StrictUtf8.GetString(bytes, bom, bytes.Length - bom)); }
        catch (Exception e) when (e is JsonException or System.Text.DecoderFallbackException)
        {
            Log.Error("game services: " + path + " is unreadable (" + e.Message + ")");
            MoveAside(path);
            return null;
        }
    }
}
