using System.Text.Json;
using System.Text.Json.Serialization;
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
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), KindsJson.Default.KindsFile)
                ?? throw new FormatException(path + ": empty");
            return new PoopKinds(file.kinds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new FormatException("The poop kinds " + path + " cannot be read: " + e.Message, e);
        }
        catch (FormatException e) when (!e.Message.StartsWith(path, StringComparison.Ordinal) && !e.Message.Contains(path, StringComparison.Ordinal))
        {
            throw new FormatException(path + ": " + e.Message, e);
        }
    }

    internal sealed class KindsFile
    {
        public string? comment { get; set; }
        public List<PoopKind> kinds { get; set; } = new();
    }
}

// Made at build time: reading the records through reflection cost a fresh process tens of milliseconds.
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true,
    // A misspelt key would silently leave a kind without its name or picture.
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(PoopKinds.KindsFile))]
internal sealed partial class KindsJson : JsonSerializerContext;
