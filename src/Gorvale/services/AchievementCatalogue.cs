/*
 * Turns a JSON file into a list of achievement definitions and a list of leaderboard ids, and
 * looks achievements up by id. Load walks the root object's properties and passes each achievement
 * element to Definition, which fills one entry. Find then searches the loaded list.
 */
using System.Text.Json;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Services;

/// <summary>The achievements and leaderboards the game services know (content/services/achievements.json).</summary>
public sealed class AchievementCatalogue
{
    public const string ContentPath = "services/achievements.json";

    public List<AchievementDefinition> achievements { get; set; } = new();

    public List<string> leaderboards { get; set; } = new();

    public AchievementDefinition? Find(string id)
    {
        // Scans in file order with a case-sensitive comparison, so of two entries sharing an id
        // only the first is found.
        for (int i = 0; i < achievements.Count; i++) if (achievements[i].id == id) return achievements[i];
        return null;
    }

    /// <summary>An unreadable or missing file gives an empty catalogue (every report then fails, as an unknown identifier does).</summary>
    public static AchievementCatalogue Load(string path)
    {
        try
        {
            // Read by hand: the serializer's first use cost a fresh process tens of milliseconds of its start.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not an object");
            // Filled locally and returned only once the whole file has been read; a caught error
            // halfway drops the entries already added, and the caller gets a new, empty catalogue.
            var catalogue = new AchievementCatalogue();
            foreach (var p in root.EnumerateObject())
            {
                // Property names match case-sensitively, and unknown ones are skipped.
                if (p.Name == "achievements")
                    foreach (var a in p.Value.EnumerateArray()) catalogue.achievements.Add(Definition(a));
                else if (p.Name == "leaderboards")
                    foreach (var l in p.Value.EnumerateArray()) catalogue.leaderboards.Add(l.GetString() ?? "");
            }
            return catalogue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Error("The achievements configuration " + path + " cannot be read: " + e.Message);
        }
        return new AchievementCatalogue();
    }

    private static AchievementDefinition Definition(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new JsonException("an achievement is not an object");
        var d = new AchievementDefinition();
        foreach (var p in e.EnumerateObject())
        {
            // A property that is absent keeps the definition's default, so an entry without
            // "steps" has 0 and unlocks at once.
            switch (p.Name)
            {
                // JSON null becomes ""; a number here throws InvalidOperationException, which
                // makes Load give up the whole file, not just this entry.
                case "id": d.id = p.Value.GetString() ?? ""; break;
                case "name": d.name = p.Value.GetString() ?? ""; break;
                case "description": d.description = p.Value.GetString() ?? ""; break;
                case "steps": d.steps = p.Value.GetInt32(); break;
                case "hidden": d.hidden = p.Value.GetBoolean(); break;
            }
        }
        return d;
    }
}
