using System.Globalization;
using System.Text;
using System.Text.Json;
using Gorvale.Engine.Content;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Hints;

/// <summary>
/// A level's recorded hint, content/hints/&lt;level&gt;.json: one entry per flung poop, in fling order, each
/// with the templates it is drawn with. Written by --record-hints only; the level file never holds it.
/// </summary>
public static class HintFile
{
    public const string Folder = "hints";

    public static string RelativePath(string level) => Folder + "/" + level + ".json";

    /// <summary>The level's stored hint; null when it has none. A malformed file throws a <see cref="ContentException"/> naming it.</summary>
    public static List<HintRecord>? Read(ContentLibrary content, string level)
    {
        if (!ContentLibrary.IsSafeName(level)) return null;
        string rel = RelativePath(level);
        string path = content.PathOf(rel);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException or IOException)
        {
            throw new ContentException(rel + ": not a recorded hint (" + e.Message + "); record it again with --record-hints", e);
        }
    }

    /// <summary>
    /// A workshop level's hint, which its proof beside the level file holds (<c>NAME.proof.json</c> beside
    /// <c>NAME.json</c>); null when there is no proof, it holds no hint or it proved another version of the level
    /// (its fingerprint is not <paramref name="fingerprint"/>): a hint of the level as it was could lead astray.
    /// A proof that does not read is a <see cref="ContentException"/> naming it.
    /// </summary>
    public static List<HintRecord>? ReadFromProof(string levelFile, string fingerprint)
    {
        string name = Path.GetFileName(levelFile);
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) name = name[..^5];
        string proof = Path.Combine(Path.GetDirectoryName(levelFile) ?? ".", name + ".proof.json");
        if (!File.Exists(proof)) return null;
        try
        {
            using var doc = JsonDocument.Parse(Gorvale.Engine.Platform.RegularFile.ReadAllText(proof));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fingerprint", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != fingerprint)
                return null;
            return root.TryGetProperty("hint", out var hint) && hint.ValueKind == JsonValueKind.Object ? Parse(hint) : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException(proof + ": its hint does not read (" + e.Message + "); prove the level again", e);
        }
    }

    private static List<HintRecord> Parse(JsonElement root)
    {
        var list = new List<HintRecord>();
        foreach (var h in root.GetProperty("hints").EnumerateArray())
        {
            var points = new List<Vector2>();
            foreach (var p in h.GetProperty("points").EnumerateArray()) points.Add(Point(p));
            list.Add(new HintRecord(
                h.GetProperty("number").GetInt32(),
                Enum.Parse<PooType>(h.GetProperty("kind").GetString()!),
                points,
                Point(h.GetProperty("stickerPosition")),
                h.TryGetProperty("stickerRotation", out var r) ? r.GetSingle() : 0f,
                Point(h.GetProperty("numberPosition")),
                h.TryGetProperty("color", out var c) ? ColorOf(c.GetString()!) : null,
                Template(h, "path"), Template(h, "sticker"), Template(h, "numberIndicator")));
        }
        return list;
    }

    private static string? Template(JsonElement h, string key) => h.TryGetProperty(key, out var t) ? t.GetString() : null;

    private static Vector2 Point(JsonElement p) => new(p[0].GetSingle(), p[1].GetSingle());

    private static Color ColorOf(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') throw new FormatException("colour \"" + hex + "\"");
        byte B(int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(B(1), B(3), B(5), hex.Length == 9 ? B(7) : (byte)255);
    }

    /// <summary>The file's text: one entry per hint, its points on one line, numbers to the millimetre.</summary>
    public static string Text(IReadOnlyList<HintRecord> hints)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"comment\": \"Made by --record-hints from the level's stored winning play; run it again when the level or its play changes.\",\n  \"hints\": [");
        for (int i = 0; i < hints.Count; i++)
        {
            var r = hints[i];
            sb.Append(i == 0 ? "\n" : ",\n").Append("    {\n");
            sb.Append("      \"number\": ").Append(r.Number.ToString(CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("      \"kind\": \"").Append(r.Kind).Append("\",\n");
            if (r.Color is { } c) sb.Append("      \"color\": \"").Append(Hex(c)).Append("\",\n");
            if (r.PathTemplate != null) sb.Append("      \"path\": ").Append(JsonSerializer.Serialize(r.PathTemplate)).Append(",\n");
            if (r.StickerTemplate != null) sb.Append("      \"sticker\": ").Append(JsonSerializer.Serialize(r.StickerTemplate)).Append(",\n");
            if (r.NumberTemplate != null) sb.Append("      \"numberIndicator\": ").Append(JsonSerializer.Serialize(r.NumberTemplate)).Append(",\n");
            sb.Append("      \"stickerPosition\": ").Append(V(r.StickerPosition)).Append(",\n");
            if (MathF.Abs(r.StickerRotation) > 0.0005f) sb.Append("      \"stickerRotation\": ").Append(F(r.StickerRotation)).Append(",\n");
            sb.Append("      \"numberPosition\": ").Append(V(r.NumberPosition)).Append(",\n");
            sb.Append("      \"points\": [").Append(string.Join(", ", r.Points.Select(V))).Append("]\n");
            sb.Append("    }");
        }
        sb.Append(hints.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes the level's hint file under <paramref name="contentRoot"/>, replacing it whole.</summary>
    public static string Write(string contentRoot, string level, IReadOnlyList<HintRecord> hints)
    {
        string path = Path.Combine(contentRoot, Folder, level + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, Text(hints));
        File.Move(temp, path, overwrite: true);
        return path;
    }

    private static string F(float v)
    {
        string s = MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    private static string V(Vector2 v) => "[" + F(v.X) + ", " + F(v.Y) + "]";

    private static string Hex(Color c) => "#" + c.R.ToString("x2") + c.G.ToString("x2") + c.B.ToString("x2") + (c.A == 255 ? "" : c.A.ToString("x2"));
}
