using System.Text.Json;
using System.Text.Json.Serialization;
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
        for (int i = 0; i < achievements.Count; i++) if (achievements[i].id == id) return achievements[i];
        return null;
    }

    /// <summary>An unreadable or missing file gives an empty catalogue (every report then fails, as an unknown identifier does).</summary>
    public static AchievementCatalogue Load(string path)
    {
        try
        {
            var catalogue = JsonSerializer.Deserialize(File.ReadAllText(path), CatalogueJson.Default.AchievementCatalogue);
            if (catalogue != null) return catalogue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("The achievements configuration " + path + " cannot be read: " + e.Message);
        }
        return new AchievementCatalogue();
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(AchievementCatalogue))]
internal sealed partial class CatalogueJson : JsonSerializerContext;
