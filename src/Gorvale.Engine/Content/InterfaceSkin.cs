using System.Text.Json;
using Gorvale.Engine.Diagnostics;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Content;

/// <summary>
/// The interface's look in one file, content/ui/skin.json: the named colours scenes and templates use in
/// place of hex values ("color": "ink"), the font each role of text is set in, and the frames (sprite,
/// nine-slice borders, colour) that panels and buttons made in code are drawn with.
/// </summary>
public sealed class InterfaceSkin
{
    public const string ContentPath = "ui/skin.json";

    /// <summary>A frame style: its sprite (none for a plain colour), its nine-slice borders and its colour.</summary>
    public sealed record Frame(string? Sprite, float BorderLeft, float BorderRight, float BorderTop, float BorderBottom, Color Colour);

    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Frame> _frames = new(StringComparer.Ordinal);

    public IEnumerable<string> ColourNames => _colours.Keys;

    public bool TryGetColour(string name, out Color colour) => _colours.TryGetValue(name, out colour);

    public Color Colour(string name) =>
        _colours.TryGetValue(name, out var c) ? c : throw new ContentException(ContentPath + ": no colour \"" + name + "\"");

    /// <summary>The font face a role of text is set in.</summary>
    public string Font(string role) =>
        _fonts.TryGetValue(role, out var f) ? f : throw new ContentException(ContentPath + ": no font for \"" + role + "\"");

    public Frame FrameOf(string name) =>
        _frames.TryGetValue(name, out var f) ? f : throw new ContentException(ContentPath + ": no frame \"" + name + "\"");

    /// <summary>Reads the skin; a missing file is an empty skin, a malformed one is logged and empty (every name used then fails its load).</summary>
    public static InterfaceSkin Load(string path)
    {
        var skin = new InterfaceSkin();
        if (!File.Exists(path)) return skin;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.TryGetProperty("colours", out var colours))
                foreach (var p in colours.EnumerateObject()) skin._colours[p.Name] = Hex(p.Value, "colours." + p.Name);
            if (root.TryGetProperty("fonts", out var fonts))
                foreach (var p in fonts.EnumerateObject()) skin._fonts[p.Name] = p.Value.GetString() ?? throw new FormatException("fonts." + p.Name + ": expected a face name");
            if (root.TryGetProperty("frames", out var frames))
                foreach (var p in frames.EnumerateObject())
                {
                    var f = p.Value;
                    float[] border = { 0, 0, 0, 0 };
                    if (f.TryGetProperty("border", out var b))
                        for (int i = 0; i < 4; i++) border[i] = b[i].GetSingle();
                    var colour = f.TryGetProperty("colour", out var c)
                        ? (c.GetString() is { } s && skin._colours.TryGetValue(s, out var named) ? named : Hex(c, "frames." + p.Name + ".colour"))
                        : Color.White;
                    skin._frames[p.Name] = new Frame(f.TryGetProperty("sprite", out var sprite) ? sprite.GetString() : null, border[0], border[1], border[2], border[3], colour);
                }
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            Log.Error(ContentPath + ": " + e.Message);
            return new InterfaceSkin();
        }
        return skin;
    }

    private static Color Hex(JsonElement v, string where) =>
        (v.ValueKind == JsonValueKind.String ? SceneBuilder.ParseColor(v.GetString()!) : null)
        ?? throw new FormatException(where + ": expected a colour \"#rrggbb\" or \"#rrggbbaa\"");
}
