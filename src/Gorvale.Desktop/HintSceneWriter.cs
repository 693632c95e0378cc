/*
 * Splices a generated block of JSON into a scene file by byte position instead of parsing and
 * rewriting the whole document. Write asks Locate for the byte range of an earlier block, or for
 * the end of the "objects" list when there is none, puts the text built by Element there and
 * copies the bytes around it. Locate runs before anything is written, so a scene it rejects with a
 * FormatException stays untouched. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Gorvale.Hints;
using Microsoft.Xna.Framework;

namespace Gorvale.Desktop;

/// <summary>
/// Writes recorded hint paths into a level file as its "HintManager" object, leaving every other byte
/// of the file as it was, so the level's own edits and the recording never fight over formatting.
/// </summary>
public static class HintSceneWriter
{
    /// <summary>
    /// Locate matches this name, while Element spells it out in its own literal. Change both
    /// together, or the next run will miss the earlier block and add a second one.
    /// </summary>
    public const string ObjectName = "HintManager";

    public static void Write(string sceneFile, IReadOnlyList<HintRecord> hints)
    {
        var bytes = File.ReadAllBytes(sceneFile);
        // Utf8JsonReader does not accept a byte order mark, so the mark is cut off first and the
        // offsets from Locate count from the byte after it.
        int bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var (start, end, insertAt) = Locate(bytes.AsSpan(bom), sceneFile);
        string element = Element(hints);
        string text = Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
        // Offsets are in bytes; splice bytes, not characters.
        var body = bytes.AsSpan(bom);
        var result = new List<byte>(bytes.Length + element.Length);
        // A start of -1 means that no earlier block was found; only then does insertAt hold a
        // position.
        if (start >= 0)
        {
            result.AddRange(body[..(int)start].ToArray());
            result.AddRange(Encoding.UTF8.GetBytes(element));
            result.AddRange(body[(int)end..].ToArray());
        }
        else
        {
            result.AddRange(body[..(int)insertAt].ToArray());
            // The new element goes right behind the last one, or behind the opening bracket of an
            // empty list, so it needs a leading comma in the first case only.
            result.AddRange(Encoding.UTF8.GetBytes((insertAt > 0 && text.TrimEnd().Length > 0 && NeedsComma(body, insertAt) ? "," : "") + "\n    " + element));
            result.AddRange(body[(int)insertAt..].ToArray());
        }
        // The temporary file lies beside the scene, so a write that breaks off halfway leaves the
        // old scene whole.
        string temp = sceneFile + ".tmp";
        File.WriteAllBytes(temp, result.ToArray());
        File.Move(temp, sceneFile, overwrite: true);
    }

    private static bool NeedsComma(ReadOnlySpan<byte> body, long at)
    {
        for (long i = at - 1; i >= 0; i--)
        {
            byte b = body[(int)i];
            if (b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') continue;
            return b != (byte)'[' && b != (byte)',';
        }
        return false;
    }

    /// <summary>The byte range of the root "HintManager" object in "objects", or where to add one.</summary>
    private static (long Start, long End, long InsertAt) Locate(ReadOnlySpan<byte> json, string file)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException(file + ": not a scene (no JSON object)");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isObjects = reader.ValueTextEquals("objects");
            reader.Read();
            // Skip jumps over a whole object or list and does nothing on a plain value, so the
            // next Read meets a property name or the closing brace of the root.
            if (!isObjects) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.StartArray) throw new FormatException(file + ": \"objects\" is not a list");
            // Starts just past the opening bracket, which is the insert position if the list is
            // empty.
            long lastEnd = reader.BytesConsumed;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                long start = reader.TokenStartIndex;
                // ParseValue moves the reader to the end of this element, children included, so
                // BytesConsumed is then the offset just past it and nested objects are never
                // compared by name.
                using var doc = JsonDocument.ParseValue(ref reader);
                long end = reader.BytesConsumed;
                var e = doc.RootElement;
                // The first match wins. An object that has a "template" member is passed over even
                // if its name fits.
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                    && name.GetString() == ObjectName && !e.TryGetProperty("template", out _))
                    return (start, end, -1);
                lastEnd = end;
            }
            return (-1, -1, lastEnd);
        }
        throw new FormatException(file + ": a scene without \"objects\"");
    }

    private static string F(float v)
    {
        // Three decimals at most, with a dot in every culture: 1.23456 gives 1.235 and 2.50 gives
        // 2.5. A tiny negative such as -0.0002 would come out as -0, hence the check below.
        string s = MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    private static string V(Vector2 v) => "[" + F(v.X) + ", " + F(v.Y) + "]";

    /// <summary>
    /// Alpha is written only when the colour is not opaque: 255, 0, 16 with alpha 128 gives
    /// #ff001080, with alpha 255 #ff0010.
    /// </summary>
    private static string C(Color c) => "#" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2") + (c.A == 255 ? "" : c.A.ToString("x2"));

    private static string Q(string s) => JsonSerializer.Serialize(s);

    /// <summary>The "HintManager" object: it changes the rig's object of that name and adds one "Hint" child per path.</summary>
    public static string Element(IReadOnlyList<HintRecord> hints)
    {
        var sb = new StringBuilder();
        const string ind = "            ";
        sb.Append("{\n      \"name\": \"HintManager\",\n      \"comment\": \"Made by --record-hints from the level's stored winning play; run it again when the level changes.\",\n");
        sb.Append("      \"children\": [\n        {\n          \"name\": \"HintCreationTool\",\n          \"children\": [\n            {\n              \"name\": \"HintPaths\",\n              \"children\": [");
        for (int h = 0; h < hints.Count; h++)
        {
            var r = hints[h];
            string number = r.Number.ToString(CultureInfo.InvariantCulture);
            sb.Append(h == 0 ? "\n" : ",\n").Append(ind).Append("    {\n").Append(ind).Append("      \"name\": \"Hint").Append(number).Append("\",\n")
              .Append(ind).Append("      \"comment\": \"").Append(r.Kind).Append(", flung ").Append(number).Append("\",\n")
              .Append(ind).Append("      \"children\": [\n");
            // Path, sticker and number are each optional, so they are gathered first and the loop
            // below can leave the comma off the last one.
            var parts = new List<string>();
            if (r.PathTemplate != null)
            {
                var pts = new StringBuilder();
                for (int i = 0; i < r.Points.Count; i++) pts.Append(i == 0 ? "" : ", ").Append("{\"position\": ").Append(V(r.Points[i])).Append('}');
                // Doubled braces stand for single ones in an interpolated string; the six at the
                // end close SplineShape, "set" and the child.
                parts.Add($"{{\"template\": {Q(r.PathTemplate)}, \"name\": \"Path\", \"set\": {{\"SplineShape\": {{" +
                    (r.Color is { } pc ? $"\"strokeColor\": \"{C(pc)}\", " : "") + $"\"points\": [{pts}]}}}}}}");
            }
            // A rotation of 0.0005 or less is left out, as it would round to zero in three
            // decimals anyway.
            if (r.StickerTemplate != null)
                parts.Add($"{{\"template\": {Q(r.StickerTemplate)}, \"name\": \"Sticker\", \"position\": {V(r.StickerPosition)}" +
                    (MathF.Abs(r.StickerRotation) > 0.0005f ? $", \"rotation\": {F(r.StickerRotation)}" : "") + "}");
            if (r.NumberTemplate != null)
                parts.Add($"{{\"template\": {Q(r.NumberTemplate)}, \"name\": \"Number\", \"position\": {V(r.NumberPosition)}, \"set\": {{\"TextRenderer\": {{\"text\": \"{number}\"" +
                    (r.Color is { } nc ? $", \"color\": \"{C(nc)}\"" : "") + "}}}");
            for (int i = 0; i < parts.Count; i++) sb.Append(ind).Append("        ").Append(parts[i]).Append(i < parts.Count - 1 ? ",\n" : "\n");
            sb.Append(ind).Append("      ]\n").Append(ind).Append("    }");
        }
        // With no hints the bracket opened above closes at once, giving an empty list.
        sb.Append(hints.Count == 0 ? "]\n" : "\n              ]\n");
        sb.Append("            }\n          ]\n        }\n      ]\n    }");
        return sb.ToString();
    }

}
