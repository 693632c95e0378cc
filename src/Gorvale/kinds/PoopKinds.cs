using System.Text.Json;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Kinds;

/// <summary>The record of every poop kind, read once when the world's context is built.</summary>
public sealed class PoopKinds
{
    public const string ContentPath = "poops/kinds.json";

    private readonly Dictionary<PooType, PoopKind> _byType = new();

    public PoopKinds(IEnumerable<PoopKind> kinds)
    {
        foreach (var kind in kinds)
        {
            if (!_byType.TryAdd(kind.type, kind)) throw new FormatException("The poop kind " + kind.type + " has two records.");
            All.Add(kind);
        }
        foreach (var kind in All)
        {
            if (kind.name.Length == 0) throw new FormatException("The poop kind " + kind.type + " has no name.");
            if (kind.outfits && (kind.skeleton.Length == 0 || kind.skin.Length == 0))
                throw new FormatException("The poop kind " + kind.type + " is offered on the outfits screen without a skeleton and skin to draw it.");
            if (kind.outfits) Outfitted.Add(kind);
        }
    }

    /// <summary>The kinds the outfits screen offers, in the file's order.</summary>
    public List<PoopKind> Outfitted { get; } = new();

    public List<PoopKind> All { get; } = new();

    /// <summary>The kind's record, or null for a kind without one.</summary>
    public PoopKind? Of(PooType type) => _byType.GetValueOrDefault(type);

    /// <summary>The record of the kind whose poops carry <paramref name="tag"/>, or null when no kind does.</summary>
    public PoopKind? WithTag(string tag)
    {
        for (int i = 0; i < All.Count; i++) if (All[i].tag.Length > 0 && All[i].tag == tag) return All[i];
        return null;
    }

    /// <summary>Reads the records; a malformed file throws a <see cref="FormatException"/> naming it, a missing one gives no records (and a warning).</summary>
    public static PoopKinds Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("No poop kinds at " + path + ": kinds are neither announced nor rewarded when unlocked, and none presses a button.");
            return new PoopKinds(Array.Empty<PoopKind>());
        }
        try
        {
            // Read by hand: the serializer's first use cost a fresh process tens of milliseconds of its start.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var kinds = new List<PoopKind>();
            foreach (var p in Members(doc.RootElement, "the file"))
            {
                if (p.Name == "kinds") foreach (var k in p.Value.EnumerateArray()) kinds.Add(ReadKind(k));
                // A misspelt key would silently leave a kind without its name or picture.
                else if (p.Name != "comment") throw new JsonException("the file has an unknown key \"" + p.Name + "\"");
            }
            return new PoopKinds(kinds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            throw new FormatException("The poop kinds " + path + " cannot be read: " + e.Message, e);
        }
        catch (FormatException e) when (!e.Message.StartsWith(path, StringComparison.Ordinal) && !e.Message.Contains(path, StringComparison.Ordinal))
        {
            throw new FormatException(path + ": " + e.Message, e);
        }
    }

    private static JsonElement.ObjectEnumerator Members(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new JsonException(what + " is not an object");

    private static PoopKind ReadKind(JsonElement record)
    {
        var kind = new PoopKind();
        foreach (var p in Members(record, "a kind's record"))
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "type": kind.type = TypeOf(v); break;
                case "name": kind.name = v.GetString() ?? ""; break;
                case "tag": kind.tag = v.GetString() ?? ""; break;
                case "template": kind.template = v.GetString() ?? ""; break;
                case "achievement": kind.achievement = v.GetString() ?? ""; break;
                case "announcement": kind.announcement = v.GetString() ?? ""; break;
                case "pressesButtons": kind.pressesButtons = v.GetBoolean(); break;
                case "skeleton": kind.skeleton = v.GetString() ?? ""; break;
                case "skin": kind.skin = v.GetString() ?? ""; break;
                case "pictureScale": kind.pictureScale = v.GetSingle(); break;
                case "selectorPixelsPerUnit": kind.selectorPixelsPerUnit = v.GetSingle(); break;
                case "sticker": kind.sticker = v.GetString() ?? ""; break;
                case "outfits": kind.outfits = v.GetBoolean(); break;
                case "bookPage": kind.bookPage = v.GetInt32(); break;
                default: throw new JsonException("a kind's record has an unknown key \"" + p.Name + "\"");
            }
        }
        return kind;
    }

    private static PooType TypeOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return (PooType)v.GetInt32();
        string name = v.GetString() ?? "";
        foreach (var t in Enum.GetValues<PooType>())
            if (string.Equals(t.ToString(), name, StringComparison.OrdinalIgnoreCase)) return t;
        throw new JsonException("\"" + name + "\" is no poop kind's type");
    }
}
