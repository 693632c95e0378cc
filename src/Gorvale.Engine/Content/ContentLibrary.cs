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

    // Scenes read from outside the content folder (players' level files), by scene name, with their bytes for
    // fingerprints, which are taken off the game thread.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (ContentDocument doc, byte[] bytes)> _outside = new(StringComparer.Ordinal);

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        LoadLayers();
        Skin = InterfaceSkin.Load(PathOf(InterfaceSkin.ContentPath));
    }

    /// <summary>The interface's colours, fonts and frames (content/ui/skin.json).</summary>
    public InterfaceSkin Skin { get; }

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

    public bool SceneExists(string name) => _outside.ContainsKey(name) || (IsSafeName(name) && File.Exists(PathOf(Path.Combine("scenes", name + ".json"))));

    /// <summary>
    /// Makes <paramref name="name"/> load the scene in <paramref name="text"/>, read from <paramref name="file"/>
    /// (which messages name), until it is removed or added again. The text is parsed now: a file that is not
    /// JSON is a <see cref="ContentException"/> naming it. A shipped scene's name is refused.
    /// </summary>
    public void AddScene(string name, string file, string text)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200) throw new ContentException(file + ": \"" + name + "\" cannot be a scene name");
        if (!_outside.ContainsKey(name) && IsSafeName(name) && File.Exists(PathOf(Path.Combine("scenes", name + ".json"))))
            throw new ContentException(file + ": \"" + name + "\" is the name of a scene of the game");
        ContentDocument doc;
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
            doc = new ContentDocument(file, json.RootElement.Clone(), outside: true);
        }
        catch (JsonException e)
        {
            throw new ContentException(file + ": not valid JSON (line " + (e.LineNumber + 1) + "): " + e.Message, e);
        }
        _outside[name] = (doc, System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Forgets a scene added with <see cref="AddScene"/>; false when there was none.</summary>
    public bool RemoveScene(string name) => _outside.TryRemove(name, out _);

    /// <summary>Whether <paramref name="name"/> is a scene added from outside the content folder.</summary>
    public bool IsOutsideScene(string name) => _outside.ContainsKey(name);

    /// <summary>
    /// The bytes of a content file by its path in the folder ("scenes/Level 1.json"), an added scene's own
    /// text for its scene path; null when there is no such file or it cannot be read.
    /// </summary>
    public byte[]? ReadBytes(string relative)
    {
        if (relative.StartsWith("scenes/", StringComparison.Ordinal) && relative.EndsWith(".json", StringComparison.Ordinal)
            && _outside.TryGetValue(relative["scenes/".Length..^".json".Length], out var added))
            return added.bytes;
        if (!IsSafeName(relative)) return null;
        try { return File.ReadAllBytes(PathOf(relative)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public bool SkeletonExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("skeletons", name + ".json")));

    public bool TemplateExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("templates", name + ".json")));

    public IEnumerable<string> SceneNames() =>
        Directory.Exists(PathOf("scenes"))
            ? Directory.EnumerateFiles(PathOf("scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    public ContentDocument LoadSceneDocument(string name)
    {
        if (_outside.TryGetValue(name, out var added)) return added.doc;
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

    // Parsed files shared by every library of the process (a worker plays session after session), kept
    // while the file's time and size stay as they were, so an edit on disk is still seen.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTime written, long length, ContentDocument doc)> Parsed = new(StringComparer.Ordinal);

    private ContentDocument LoadDocument(string rel)
    {
        if (_documents.TryGetValue(rel, out var doc)) return doc;
        string full = PathOf(rel);
        DateTime written = default;
        long length = -1;
        try
        {
            var info = new FileInfo(full);
            if (info.Exists) { written = info.LastWriteTimeUtc; length = info.Length; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (length >= 0 && Parsed.TryGetValue(full, out var known) && known.written == written && known.length == length && known.doc.File == rel)
        {
            _documents[rel] = known.doc;
            return known.doc;
        }
        string text;
        try { text = File.ReadAllText(full); }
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
        if (length >= 0) Parsed[full] = (written, length, doc);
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

    /// <summary>Whether <paramref name="name"/> names a picture of the art ("world/plank" is content/art/world/plank.svg).</summary>
    public bool ArtExists(string name) => IsSafeName(name) && File.Exists(PathOf(Path.Combine("art", name + ".svg")));

    /// <summary>Reads layers.json; a fault is a <see cref="ContentException"/> naming the file and the field, as for every content file.</summary>
    private void LoadLayers()
    {
        const string file = "layers.json";
        var path = PathOf(file);
        if (!File.Exists(path)) return;
        JsonDocument json;
        try { json = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file + ": " + e.Message);
        }
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file + ": not a JSON object");
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "layers":
                        if (member.Value.ValueKind != JsonValueKind.Object) throw new ContentException(file + ": \"layers\" is not an object of names and numbers");
                        foreach (var p in member.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int index) || index is < 0 or > 31)
                                throw new ContentException(file + ": \"layers\".\"" + p.Name + "\" is " + p.Value.GetRawText() + ", not a layer number from 0 to 31");
                            Layers.Define(index, p.Name);
                        }
                        break;
                    case "ignore":
                        if (member.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file + ": \"ignore\" is not a list of layer pairs");
                        int i = 0;
                        foreach (var pair in member.Value.EnumerateArray())
                        {
                            string field = file + ": \"ignore\"[" + i++ + "]";
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2 || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
                                throw new ContentException(field + " is " + pair.GetRawText() + ", not a pair of layer names");
                            int a = Layers.IndexOf(pair[0].GetString()!), b = Layers.IndexOf(pair[1].GetString()!);
                            if (a < 0 || b < 0) throw new ContentException(field + " names the unknown layer \"" + (a < 0 ? pair[0] : pair[1]).GetString() + "\"");
                            Layers.SetCollision(a, b, false);
                        }
                        break;
                    default:
                        throw new ContentException(file + ": unknown field \"" + member.Name + "\"");
                }
            }
        }
    }
}
