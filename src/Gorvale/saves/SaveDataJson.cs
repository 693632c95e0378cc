/*
 * Turns a SaveData record into JSON text and back, and that text into the ASCII bytes kept in the
 * cloud. Write emits the keys by hand through a Utf8JsonWriter; Read parses the text and switches
 * on each key, passing lists to ReadList with one reader per entry kind. The key names are spelled
 * separately on the two sides and must match exactly, case included, since a mismatched key is
 * skipped without an error. FromCloudBytes chains FromAscii and Read, and logs the FormatException
 * instead of passing it on.
 */
using System.Text;
using System.Text.Json;
using Gorvale.Core;

namespace Gorvale.Saves;

/// <summary>
/// The save format: one compact JSON object, keys in a fixed order. Reading overwrites only the keys
/// present, ignores unknown keys and leaves absent ones as they were. Non-ASCII characters are written
/// as \u escapes, so the text survives the cloud's 7-bit ASCII conversion unchanged.
/// </summary>
public static class SaveDataJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public static string Write(SaveData data)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this block must close before
        // the stream is read; otherwise the text would be cut short.
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean("tutorialWatched", data.tutorialWatched);
            w.WriteStartArray("cosmetics");
            foreach (var c in data.cosmetics)
            {
                w.WriteStartObject();
                w.WriteBoolean("purchased", c.purchased);
                w.WriteBoolean("unlocked", c.unlocked);
                // A null name is written as "" and therefore comes back as "", not null.
                w.WriteString("name", c.name ?? "");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("poops");
            foreach (var p in data.poops)
            {
                w.WriteStartObject();
                // Stored as the enum's number, so renumbering PooType would change what existing
                // saves mean.
                w.WriteNumber("pooType", (int)p.pooType);
                w.WriteString("cosmetic", p.cosmetic ?? "");
                w.WriteBoolean("unlocked", p.unlocked);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("levels");
            foreach (var l in data.levels)
            {
                w.WriteStartObject();
                w.WriteString("levelSceneName", l.levelSceneName ?? "");
                w.WriteNumber("highscore", l.highscore);
                w.WriteNumber("stars", l.stars);
                w.WriteBoolean("locked", l.locked);
                w.WriteStartArray("achievements");
                // A null list is written as [] and so reads back as an empty list.
                if (l.achievements != null)
                    foreach (var a in l.achievements) w.WriteStringValue(a ?? "");
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetBuffer gives the backing array without a copy; it can be longer than what was
        // written, so Length marks the end.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Overwrites <paramref name="data"/> from <paramref name="json"/>. An empty text changes nothing.
    /// Throws <see cref="FormatException"/> for text that is not JSON or has values of the wrong kind;
    /// the record may then be partly overwritten.
    /// </summary>
    public static void Read(string json, SaveData data)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json, ReaderOptions);
            var root = doc.RootElement;
            // Thrown inside the try, so the text [] ends up as "unreadable save: the save is not a
            // JSON object".
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the save is not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                // Keys apply in text order and a repeated key's last value wins. A list is
                // assigned after all its entries have been read:
                // {"tutorialWatched":true,"levels":5} sets the flag, then throws and leaves the
                // old levels in place.
                switch (p.Name)
                {
                    case "tutorialWatched": data.tutorialWatched = p.Value.GetBoolean(); break;
                    case "cosmetics": data.cosmetics = ReadList(p.Value, ReadCosmetic); break;
                    case "poops": data.poops = ReadList(p.Value, ReadPoop); break;
                    case "levels": data.levels = ReadList(p.Value, ReadLevel); break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Bad syntax gives JsonException, a value of the wrong kind InvalidOperationException,
            // and GetInt32 on 1.5 or 3000000000 FormatException; callers need to catch just one
            // type.
            throw new FormatException("unreadable save: " + e.Message, e);
        }
    }

    /// <summary>The text as the cloud stores it: 7-bit ASCII, anything outside it becomes "?".</summary>
    public static byte[] ToAscii(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Null or empty bytes become "", which Read takes as nothing to apply, so FromCloudBytes then
    /// returns a new record without a warning.
    /// </summary>
    public static string FromAscii(byte[]? bytes) => bytes == null || bytes.Length == 0 ? "" : Encoding.ASCII.GetString(bytes);

    /// <summary>Reads cloud bytes into a fresh record; unreadable bytes give whatever was read before the fault.</summary>
    public static SaveData FromCloudBytes(byte[]? bytes, string what)
    {
        var data = new SaveData();
        try { Read(FromAscii(bytes), data); }
        catch (FormatException e) { Gorvale.Engine.Diagnostics.Log.Warning(what + ": " + e.Message); }
        return data;
    }

    /// <summary>
    /// JSON null counts as an empty list; any other non-array throws InvalidOperationException. One
    /// entry that fails to read fails the whole list.
    /// </summary>
    private static List<T> ReadList<T>(JsonElement e, Func<JsonElement, T> read)
    {
        var list = new List<T>();
        if (e.ValueKind == JsonValueKind.Null) return list;
        foreach (var item in e.EnumerateArray()) list.Add(read(item));
        return list;
    }

    private static SaveData.Cosmetic ReadCosmetic(JsonElement e)
    {
        // Keys absent from the entry keep the defaults of a new Cosmetic; an entry that is not an
        // object, null included, throws.
        var c = new SaveData.Cosmetic();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "purchased": c.purchased = p.Value.GetBoolean(); break;
                case "unlocked": c.unlocked = p.Value.GetBoolean(); break;
                case "name": c.name = p.Value.GetString() ?? ""; break;
            }
        }
        return c;
    }

    private static SaveData.Poop ReadPoop(JsonElement e)
    {
        var poop = new SaveData.Poop();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // The cast does not check the number, so one without a PooType member is kept as
                // it is.
                case "pooType": poop.pooType = (PooType)p.Value.GetInt32(); break;
                case "cosmetic": poop.cosmetic = p.Value.GetString() ?? ""; break;
                case "unlocked": poop.unlocked = p.Value.GetBoolean(); break;
            }
        }
        return poop;
    }

    private static SaveData.Level ReadLevel(JsonElement e)
    {
        var l = new SaveData.Level();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "levelSceneName": l.levelSceneName = p.Value.GetString() ?? ""; break;
                case "highscore": l.highscore = p.Value.GetInt32(); break;
                case "stars": l.stars = p.Value.GetInt32(); break;
                case "locked": l.locked = p.Value.GetBoolean(); break;
                case "achievements":
                    // Null is tested first because ReadList would turn it into an empty list; here
                    // null stays null and [] gives an empty list.
                    l.achievements = p.Value.ValueKind == JsonValueKind.Null ? null : ReadList(p.Value, a => a.GetString() ?? "");
                    break;
            }
        }
        return l;
    }
}
