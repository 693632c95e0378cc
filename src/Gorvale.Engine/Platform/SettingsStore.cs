/*
 * Keeps settings in a dictionary of JSON scalars that the getters and setters work on directly, so
 * the disk is touched only at construction and in Save. The path constructor loads the file once;
 * each change to the values marks the store dirty, and Save does nothing until that mark is set.
 * Getters answer with the caller's fallback when a key is absent or its value has an unsuitable
 * type. A file that cannot be read or parsed is logged and moved aside, and the store starts
 * without its values.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>
/// The player's stored settings: a persistent key-value store of integers, floats and strings,
/// kept as one JSON file and written atomically on <see cref="Save"/>.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    /// <summary>
    /// Loading leaves this false, so a session that changes nothing does not rewrite the file.
    /// </summary>
    private bool _dirty;

    /// <summary>An in-memory store that is never written (tests, headless runs without a data folder).</summary>
    public SettingsStore() { }

    public SettingsStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>When set, <see cref="Save"/> hands the file to this queue instead of writing on the caller's thread.</summary>
    public DiskQueue? Writer { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.TryGetValue(out int i)) return i;
        // A fractional number fails the int read above and is cut toward zero here: 2.7 in the
        // file gives 2.
        if (v.TryGetValue(out double d)) return (int)d;
        return fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.TryGetValue(out double d)) return (float)d;
        return fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        return v.TryGetValue(out string? s) ? s : fallback;
    }

    /// <summary>A JSON true or false; 1 and 0 are read as the same.</summary>
    public bool GetBool(string key, bool fallback = false)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v.TryGetValue(out bool b)) return b;
        if (v.TryGetValue(out int i)) return i != 0;
        return fallback;
    }

    public void SetBool(string key, bool value) { _values[key] = JsonValue.Create(value); _dirty = true; }
    public void SetInt(string key, int value) { _values[key] = JsonValue.Create(value); _dirty = true; }
    /// <summary>
    /// Widened to double because GetFloat asks for a double; the cast back there restores the same
    /// float.
    /// </summary>
    public void SetFloat(string key, float value) { _values[key] = JsonValue.Create((double)value); _dirty = true; }
    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value); _dirty = true; }

    /// <summary>
    /// Removing an absent key changes nothing, so it does not cause a write.
    /// </summary>
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    /// <summary>Writes the file if anything changed. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (_path == null || !_dirty) return;
        var obj = new JsonObject();
        // Ordinal key order makes the text independent of the order in which settings were set.
        // Each value is cloned because a JSON node can have only one parent; adding the stored
        // node itself would make the next Save throw.
        foreach (var pair in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[pair.Key] = pair.Value.DeepClone();
        // Serialised before queueing, so the queued job holds a finished string and later setter
        // calls cannot alter what it writes.
        string text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        _dirty = false;
        if (Writer != null)
        {
            string path = _path;
            Writer.Enqueue(() => Write(path, text), path);
            return;
        }
        Write(_path, text);
    }

    private static void Write(string path, string text)
    {
        try { AtomicFile.WriteAllText(path, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Could not write the settings file " + path + ": " + e.Message);
        }
    }

    private void Load()
    {
        if (_path == null || FileKinds.Of(_path, followLinks: false) == FileKind.Missing) return;
        try
        {
            var node = JsonNode.Parse(RegularFile.ReadAllText(_path)) as JsonObject;
            // Valid JSON with another root, such as an array or null, is thrown into the same
            // handling as malformed text.
            if (node == null) throw new JsonException("not an object");
            // Only scalars are taken; nested objects, arrays and nulls are skipped, so the next
            // written Save drops them from the file.
            foreach (var pair in node)
                if (pair.Value is JsonValue v) _values[pair.Key] = (JsonValue)v.DeepClone();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            string aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
            Log.Error("The settings file " + _path + " could not be read (" + e.Message + "); kept as " + aside + " and defaults used.");
            // Moving the unreadable file away keeps its content from being overwritten by a later
            // Save.
            try { FileKinds.MoveEntry(_path, aside); } catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException) { }
        }
    }
}
