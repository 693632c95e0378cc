using System.Text.Json;

namespace Gorvale.Engine.Content;

/// <summary>
/// content/fonts/fonts.json: the typefaces by name and the fixed sizes they are baked at.
/// <code>{ "sizes": [16, 24, 32], "faces": { "title": "Blankenburg.ttf", "body": "Lato-Regular.ttf" } }</code>
/// </summary>
public sealed class FontManifest
{
    public IReadOnlyList<int> Sizes { get; private init; } = [16, 24, 32, 48, 64, 96];

    /// <summary>Face name to file name, relative to the fonts folder.</summary>
    public IReadOnlyDictionary<string, string> Faces { get; private init; } = new Dictionary<string, string>();

    /// <summary>
    /// Face name to the file its digits are drawn from: a face whose own digits are old-style figures
    /// ("Level 1" reading as "Level ı") takes lining ones from a companion of the same kind.
    /// </summary>
    public IReadOnlyDictionary<string, string> Figures { get; private init; } = new Dictionary<string, string>();

    /// <summary>Reads the manifest; a missing or bad file is logged and gives an empty manifest.</summary>
    public static FontManifest Load(string path, Action<string>? logError)
    {
        if (!File.Exists(path))
        {
            logError?.Invoke($"Font manifest not found: {path}");
            return new FontManifest();
        }
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            logError?.Invoke($"Font manifest {path} is invalid: {e.Message}");
            return new FontManifest();
        }
    }

    public static FontManifest FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var sizes = new List<int>();
        var faces = new Dictionary<string, string>(StringComparer.Ordinal);
        var figures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            switch (property.Name)
            {
                case "sizes":
                    foreach (var size in property.Value.EnumerateArray())
                    {
                        var value = size.GetInt32();
                        if (value <= 0)
                            throw new FormatException("font sizes must be positive");
                        sizes.Add(value);
                    }
                    break;
                case "figures":
                    foreach (var face in property.Value.EnumerateObject())
                        figures[face.Name] = face.Value.GetString() ?? throw new FormatException($"figures of \"{face.Name}\" name no file");
                    break;
                case "faces":
                    foreach (var face in property.Value.EnumerateObject())
                        faces[face.Name] = face.Value.GetString() ?? throw new FormatException($"face \"{face.Name}\" has no file");
                    break;
                default:
                    throw new FormatException($"unknown key \"{property.Name}\"");
            }
        }
        sizes.Sort();
        return new FontManifest { Sizes = sizes.Count > 0 ? sizes : [16, 24, 32, 48, 64, 96], Faces = faces, Figures = figures };
    }
}
