using System.Text.Json;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Content;

/// <summary>
/// The content folder: scenes, templates, art, sounds, fonts. Files are parsed once and cached.
/// Names come from content files and the command line, so they are checked to stay inside the folder.
/// </summary>
public sealed class ContentLibrary
{
    public const string EnvironmentVariable = "GORVALE_CONTENT_DIR";

    private readonly Dictionary<string, ContentDocument> _documents = new(StringComparer.Ordinal);

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        LoadLayers();
    }

    public string Root { get; }

    public ComponentRegistry Components { get; } = new();

    public LayerTable Layers { get; } = new();

    /// <summary>The content folder beside the executable, else the nearest "content" folder above the working or base folder.</summary>
    public static string Locate()
    {
        string? env = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return env;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder (with a scenes folder) was found beside the game or above " + Directory.GetCurrentDirectory());
    }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public bool SceneExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("scenes", name + ".json")));

    public bool SkeletonExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("skeletons", name + ".json")));

    public bool TemplateExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("templates", name + ".json")));

    public IEnumerable<string> SceneNames() =>
        Directory.Exists(PathOf("scenes"))
            ? Directory.EnumerateFiles(PathOf("scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    public ContentDocument LoadSceneDocument(string name)
    {
        if (!IsSafeName(name)) throw new ContentException("Unknown scene '" + name + "'");
        var rel = "scenes/" + name + ".json";
        if (!File.Exists(PathOf(rel))) throw new ContentException("Unknown scene '" + name + "' (no file content/" + rel + ")");
        return LoadDocument(rel);
    }

    public ContentDocument LoadTemplateDocument(string name)
    {
        if (!IsSafeName(name)) throw new ContentException("Unknown template '" + name + "'");
        var rel = "templates/" + name + ".json";
        if (!File.Exists(PathOf(rel))) throw new ContentException("Unknown template '" + name + "' (no file content/" + rel + ")");
        return LoadDocument(rel);
    }

    /// <summary>Forgets parsed files so edits on disk are seen (tools, tests).</summary>
    public void ClearCache() => _documents.Clear();

    private ContentDocument LoadDocument(string rel)
    {
        if (_documents.TryGetValue(rel, out var doc)) return doc;
        string text;
        try { text = File.ReadAllText(PathOf(rel)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel + ": cannot be read: " + e.Message, e);
        }
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            doc = new ContentDocument(rel, json.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new ContentException(rel + ": not valid JSON (line " + (e.LineNumber + 1) + "): " + e.Message, e);
        }
        _documents[rel] = doc;
        return doc;
    }

    /// <summary>Plain names with optional sub-folders: no rooted paths, no "..", no backslashes.</summary>
    public static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200) return false;
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0')) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    private void LoadLayers()
    {
        var path = PathOf("layers.json");
        if (!File.Exists(path)) return;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            if (json.RootElement.TryGetProperty("layers", out var layers))
                foreach (var p in layers.EnumerateObject()) Layers.Define(p.Value.GetInt32(), p.Name);
            if (json.RootElement.TryGetProperty("ignore", out var ignore))
                foreach (var pair in ignore.EnumerateArray())
                {
                    int a = Layers.IndexOf(pair[0].GetString()!), b = Layers.IndexOf(pair[1].GetString()!);
                    if (a < 0 || b < 0) throw new ContentException("layers.json: ignore names an unknown layer");
                    Layers.SetCollision(a, b, false);
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or KeyNotFoundException)
        {
            Log.Error("layers.json: " + e.Message);
        }
    }
}
