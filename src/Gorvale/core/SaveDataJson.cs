using System.Text;
using System.Text.Json;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Kinds;

namespace Gorvale.Core;

/// <summary>
/// The save format: one compact JSON object, keys in a fixed order. Reading overwrites only the keys
/// present and leaves absent ones as they were. Non-ASCII characters are written as \u escapes, so the
/// text survives the cloud's 7-bit ASCII conversion unchanged. Reading is defensive: a bad entry is
/// logged and kept as it stands (see <see cref="SaveData.Entry"/>); only text that is not a JSON object
/// at all is refused.
/// </summary>
public static class SaveDataJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    private static readonly string[] KnownMembers = { "tutorialWatched", "cosmetics", "poops", "levels" };

    public static string Write(SaveData data)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean("tutorialWatched", data.tutorialWatched);
            w.WriteStartArray("cosmetics");
            foreach (var c in data.cosmetics) WriteEntry(w, c);
            w.WriteEndArray();
            w.WriteStartArray("poops");
            foreach (var p in data.poops) WriteEntry(w, p);
            w.WriteEndArray();
            w.WriteStartArray("levels");
            foreach (var l in data.levels) WriteEntry(w, l);
            w.WriteEndArray();
            foreach (var member in data.otherMembers)
            {
                if (Array.IndexOf(KnownMembers, member.Key) >= 0) continue;
                w.WritePropertyName(member.Key);
                w.WriteRawValue(member.Value, skipInputValidation: false);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>One entry as the file holds it (its kept text, when it has one).</summary>
    public static string EntryText(SaveData.Entry entry)
    {
        if (entry.raw != null) return entry.raw;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions)) WriteEntry(w, entry);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private static void WriteEntry(Utf8JsonWriter w, SaveData.Entry entry)
    {
        if (entry.raw != null)
        {
            w.WriteRawValue(entry.raw, skipInputValidation: false);
            return;
        }
        w.WriteStartObject();
        switch (entry)
        {
            case SaveData.Cosmetic c:
                w.WriteBoolean("purchased", c.purchased);
                w.WriteBoolean("unlocked", c.unlocked);
                w.WriteString("name", c.name ?? "");
                break;
            case SaveData.Poop p:
                w.WriteNumber("pooType", (int)p.pooType);
                w.WriteString("cosmetic", p.cosmetic ?? "");
                w.WriteBoolean("unlocked", p.unlocked);
                break;
            case SaveData.Level l:
                w.WriteString("levelSceneName", l.levelSceneName ?? "");
                w.WriteNumber("highscore", l.highscore);
                w.WriteNumber("stars", l.stars);
                if (l.replayed) w.WriteBoolean("replayed", true);
                w.WriteBoolean("locked", l.locked);
                w.WriteStartArray("achievements");
                if (l.achievements != null)
                    foreach (var a in l.achievements) w.WriteStringValue(a ?? "");
                w.WriteEndArray();
                break;
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Overwrites <paramref name="data"/> from <paramref name="json"/>. An empty text changes nothing.
    /// Throws <see cref="FormatException"/> only for text that is not a JSON object; every other fault is
    /// a warning naming the entry, and the entry is kept.
    /// </summary>
    public static void Read(string json, SaveData data)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, ReaderOptions); }
        catch (JsonException e) { throw new FormatException("unreadable save: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("unreadable save: not a JSON object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "tutorialWatched":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) data.tutorialWatched = p.Value.GetBoolean();
                        else Log.Warning("save: \"tutorialWatched\" holds " + Shorten(p.Value.GetRawText()) + ", not true or false; ignored");
                        break;
                    case "cosmetics": if (ReadList(p, ReadCosmetic, out var c)) data.cosmetics = c; break;
                    case "poops": if (ReadList(p, ReadPoop, out var q)) data.poops = q; break;
                    case "levels": if (ReadList(p, ReadLevel, out var l)) data.levels = l; break;
                    default:
                        Log.Warning("save: unknown key \"" + p.Name + "\"; kept in the file");
                        data.otherMembers.Add(new KeyValuePair<string, string>(p.Name, p.Value.GetRawText()));
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The entries still whole in a save that no longer reads as JSON (a torn or damaged file): every
    /// object that starts as one of the format's entries and parses on its own, with its name readable.
    /// What the damage hit is left out; the rest of the player's progress survives.
    /// </summary>
    public static SaveData Salvage(string text)
    {
        var data = new SaveData();
        for (int start = text.IndexOf('{'); start >= 0; start = text.IndexOf('{', start + 1))
        {
            int end = ObjectEnd(text, start);
            JsonDocument? doc = null;
            if (end >= 0)
            {
                try { doc = JsonDocument.Parse(text.Substring(start, end - start + 1), ReaderOptions); }
                catch (JsonException) { }
            }
            if (doc == null)
            {
                // Entries hold no braces of their own: up to the next one is the entry, damage and all.
                int close = text.IndexOf('}', start + 1);
                int next = text.IndexOf('{', start + 1);
                if (close < 0) close = text.Length - 1; // cut short inside its last entry
                if (next < 0 || next > close) SalvageDamaged(text.Substring(start, close - start + 1), data);
                continue;
            }
            using (doc)
            {
                var e = doc.RootElement;
                if (e.ValueKind != JsonValueKind.Object) continue;
                if (e.TryGetProperty("levelSceneName", out _)) Take(data.levels, ReadLevel(e));
                else if (e.TryGetProperty("pooType", out _)) Take(data.poops, ReadPoop(e));
                else if (e.TryGetProperty("purchased", out _) && e.TryGetProperty("name", out _)) Take(data.cosmetics, ReadCosmetic(e));
            }
        }
        return data;

        static void Take<T>(List<T> list, T entry) where T : SaveData.Entry
        {
            if (!entry.damaged && entry.raw == null) list.Add(entry);
        }
    }

    private static readonly System.Text.RegularExpressions.Regex LevelName = new("\"levelSceneName\"\\s*:\\s*\"([^\"]*)\"");
    private static readonly System.Text.RegularExpressions.Regex OutfitName = new("\"name\"\\s*:\\s*\"([^\"]*)\"");

    /// <summary>What can still be told of one entry that no longer parses: its name and whichever fields are still legible.</summary>
    private static void SalvageDamaged(string entry, SaveData data)
    {
        var level = LevelName.Match(entry);
        if (level.Success)
        {
            int? score = Number(entry, "highscore");
            if (score == null) return;
            data.levels.Add(new SaveData.Level
            {
                levelSceneName = level.Groups[1].Value,
                highscore = score.Value,
                stars = Number(entry, "stars") ?? 0,
                replayed = entry.Contains("\"replayed\":true", StringComparison.Ordinal),
                locked = !entry.Contains("\"locked\":false", StringComparison.Ordinal),
            });
            return;
        }
        var outfit = OutfitName.Match(entry);
        if (outfit.Success && (entry.Contains("purchased", StringComparison.Ordinal) || entry.Contains("unlocked", StringComparison.Ordinal)))
            data.cosmetics.Add(new SaveData.Cosmetic
            {
                name = outfit.Groups[1].Value,
                purchased = entry.Contains("\"purchased\":true", StringComparison.Ordinal),
                unlocked = entry.Contains("\"unlocked\":true", StringComparison.Ordinal),
            });
    }

    private static int? Number(string entry, string key)
    {
        // The colon or quote beside the number may be what the damage hit.
        var m = System.Text.RegularExpressions.Regex.Match(entry, key + "[^\\d,{}]{0,4}(\\d{1,9})\\b");
        return m.Success && int.TryParse(m.Groups[1].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>The index of the brace that closes the object opened at <paramref name="start"/>, or -1.</summary>
    private static int ObjectEnd(string text, int start)
    {
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c == '{') depth++;
            else if (c == '}' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>The text as the cloud stores it: 7-bit ASCII, anything outside it becomes "?".</summary>
    public static byte[] ToAscii(string text) => Encoding.ASCII.GetBytes(text);

    public static string FromAscii(byte[]? bytes) => bytes == null || bytes.Length == 0 ? "" : Encoding.ASCII.GetString(bytes);

    /// <summary>Reads cloud bytes into a fresh record; bytes that are not a save give an empty one (logged).</summary>
    public static SaveData FromCloudBytes(byte[]? bytes, string what) => FromCloudBytes(bytes, what, out _);

    public static SaveData FromCloudBytes(byte[]? bytes, string what, out bool unreadable)
    {
        var data = new SaveData();
        unreadable = false;
        try { Read(FromAscii(bytes), data); }
        catch (FormatException e)
        {
            unreadable = true;
            Log.Warning(what + ": " + e.Message);
        }
        return data;
    }

    private static bool ReadList<T>(JsonProperty p, Func<JsonElement, T> read, out List<T> list) where T : SaveData.Entry
    {
        list = new List<T>();
        if (p.Value.ValueKind == JsonValueKind.Null) return true;
        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning("save: \"" + p.Name + "\" holds " + Shorten(p.Value.GetRawText()) + ", not a list; ignored");
            return false;
        }
        int index = 0;
        foreach (var item in p.Value.EnumerateArray())
        {
            var entry = read(item);
            if (entry.damaged) Log.Warning("save: entry " + index + " of \"" + p.Name + "\" cannot be read (" + Shorten(item.GetRawText()) + "); kept in the file");
            else if (entry.raw != null) Log.Warning("save: entry " + index + " of \"" + p.Name + "\" holds keys this game does not know (" + Shorten(item.GetRawText()) + "); kept in the file");
            list.Add(entry);
            index++;
        }
        return true;
    }

    /// <summary>Reads the known keys of one entry; anything else marks it (see <see cref="SaveData.Entry"/>).</summary>
    private static T ReadEntry<T>(JsonElement e, T entry, Func<T, JsonProperty, bool?> field, string identity) where T : SaveData.Entry
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            entry.damaged = true;
            entry.raw = e.GetRawText();
            return entry;
        }
        bool unknown = false, named = false;
        foreach (var p in e.EnumerateObject())
        {
            // A value of the wrong kind is skipped like an unknown key; the entry still merges what it has.
            bool? ok = field(entry, p);
            if (ok != true) unknown = true;
            else if (p.Name == identity) named = true;
        }
        if (!named) entry.damaged = true;
        if (unknown || entry.damaged) entry.raw = e.GetRawText();
        return entry;
    }

    // Each field reader answers true when read, false for a value of the wrong kind, null for a key it does not know.
    private static SaveData.Cosmetic ReadCosmetic(JsonElement e) => ReadEntry(e, new SaveData.Cosmetic(), (c, p) => p.Name switch
    {
        "purchased" => Bool(p.Value, ref c.purchased),
        "unlocked" => Bool(p.Value, ref c.unlocked),
        "name" => String(p.Value, ref c.name),
        _ => null,
    }, "name");

    private static SaveData.Poop ReadPoop(JsonElement e) => ReadEntry(e, new SaveData.Poop(), (q, p) =>
    {
        switch (p.Name)
        {
            case "pooType":
                if (!p.Value.TryGetInt32Safe(out int kind)) return false;
                q.pooType = (PooType)kind;
                return true;
            case "cosmetic": return String(p.Value, ref q.cosmetic);
            case "unlocked": return Bool(p.Value, ref q.unlocked);
            default: return null;
        }
    }, "pooType");

    private static SaveData.Level ReadLevel(JsonElement e) => ReadEntry(e, new SaveData.Level(), (l, p) =>
    {
        switch (p.Name)
        {
            case "levelSceneName": return String(p.Value, ref l.levelSceneName);
            case "highscore": return p.Value.TryGetInt32Safe(out l.highscore);
            case "stars": return p.Value.TryGetInt32Safe(out l.stars);
            case "replayed": return Bool(p.Value, ref l.replayed);
            case "locked": return Bool(p.Value, ref l.locked);
            case "achievements":
                if (p.Value.ValueKind == JsonValueKind.Null) { l.achievements = null; return true; }
                if (p.Value.ValueKind != JsonValueKind.Array) return false;
                var badges = new List<string>();
                foreach (var a in p.Value.EnumerateArray())
                {
                    if (a.ValueKind != JsonValueKind.String) return false;
                    badges.Add(a.GetString() ?? "");
                }
                l.achievements = badges;
                return true;
            default: return null;
        }
    }, "levelSceneName");

    private static bool Bool(JsonElement v, ref bool field)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    private static bool String(JsonElement v, ref string field)
    {
        if (v.ValueKind != JsonValueKind.String) return false;
        field = v.GetString() ?? "";
        return true;
    }

    private static bool TryGetInt32Safe(this JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";
}
