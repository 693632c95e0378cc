using System.Text;
using System.Text.Json;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;

namespace Gorvale.Workshop;

/// <summary>
/// A workshop level read from a file and checked: a level file is whatever a player dropped into a folder,
/// so it is read as a plain file of bounded size, parsed, held to what the editor makes (the level rig, the
/// shipped pieces inside the room, settings of those pieces) and then built by the scene loader itself,
/// in a world of its own with nothing woken. Any fault is one line naming the file and the fault.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Far more than the biggest level the editor can make, far less than a file the game would choke on.</summary>
    public const int MaxBytes = 1024 * 1024;
    public const int MaxObjects = 400;
    public const int MaxPieceName = 60;
    public const double MinScale = 0.05, MaxScale = 20, MaxSetting = 100000;

    /// <summary>Folders of the templates a level may build its pieces from.</summary>
    public static readonly string[] PieceFolders = { "world/", "props/", "vermin/", "workshop/" };

    /// <summary>Folders of the templates a piece's settings may name (the flinger's queue names poops).</summary>
    public static readonly string[] SettingFolders = { "world/", "props/", "vermin/", "workshop/", "poops/" };

    private static readonly HashSet<string> PieceKeys = new(StringComparer.Ordinal) { "template", "name", "position", "rotation", "scale", "set", "comment" };
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal) { "override", "position", "rotation", "scale", "set", "comment" };

    private LevelFile(string path, string name, string text, byte[] bytes)
    {
        Path = path;
        Name = name;
        Text = text;
        Bytes = bytes;
    }

    public string Path { get; }

    /// <summary>The level's name, its file's name without ".json".</summary>
    public string Name { get; }

    public string SceneName => WorkshopLevel.SceneName(Name);

    public string Text { get; }

    public byte[] Bytes { get; }

    /// <summary>What the lists show as the level's title; the name, as levels carry no other.</summary>
    public string Title => Name;

    /// <summary>
    /// Reads and checks the level file at <paramref name="path"/>; <paramref name="checker"/> is a content
    /// library of the game's own (never a running world's: the check builds in it). Throws
    /// <see cref="LevelFileException"/> with one line naming the file.
    /// </summary>
    public static LevelFile Read(string path, ContentLibrary checker)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(path);
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || path.EndsWith(WorkshopLevel.ProofSuffix, StringComparison.OrdinalIgnoreCase))
            throw new LevelFileException(path, "a level file is NAME.json");
        if (WorkshopLevel.NameProblem(stem) is { } badName) throw new LevelFileException(path, "the file's name is not a level name: " + badName);
        byte[] bytes;
        try
        {
            var kind = FileKinds.Of(path);
            if (kind == FileKind.Missing) throw new LevelFileException(path, "there is no such file");
            if (kind != FileKind.Regular) throw new LevelFileException(path, "it is not a plain file");
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(path, "cannot be read: " + e.Message);
        }
        string text;
        try
        {
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = new UTF8Encoding(false, true).GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException) { throw new LevelFileException(path, "is not text (not UTF-8)"); }
        return Check(path, stem, text, bytes, checker);
    }

    /// <summary>Checks level text as <see cref="Read"/> does, for a level named <paramref name="name"/> whose file is <paramref name="path"/>.</summary>
    public static LevelFile Check(string path, string name, string text, byte[] bytes, ContentLibrary checker)
    {
        if (WorkshopLevel.NameProblem(name) is { } badName) throw new LevelFileException(path, badName);
        JsonDocument json;
        try { json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 }); }
        catch (JsonException e) { throw new LevelFileException(path, "not valid JSON (line " + (e.LineNumber + 1) + "): " + ShortJsonMessage(e)); }
        using (json) CheckShape(path, json.RootElement, checker);
        string scene = WorkshopLevel.SceneName(name);
        string? fault;
        try
        {
            checker.AddScene(scene, path, text);
            fault = World.CheckScene(checker, scene);
        }
        catch (ContentException e) { fault = e.Message; }
        finally { checker.RemoveScene(scene); }
        // The loader's lines already start with the file.
        if (fault != null) throw new LevelFileException(path, fault.StartsWith(path + ": ", StringComparison.Ordinal) ? fault[(path.Length + 2)..] : fault);
        return new LevelFile(path, name, text, bytes);
    }

    /// <summary>A content library for checking level files: the game's content with its components, private to whoever checks.</summary>
    public static ContentLibrary NewChecker(ContentLibrary content)
    {
        var checker = new ContentLibrary(content.Root);
        checker.Components.Register(typeof(LevelFile).Assembly);
        return checker;
    }

    internal static byte[] ReadBounded(string path, int maxBytes = MaxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new byte[maxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > maxBytes) throw new IOException("it is larger than it can be (" + maxBytes / 1024 + " KB)");
        return buffer.AsSpan(0, total).ToArray();
    }

    // What the editor writes and nothing else: the level rig, overrides of its objects' settings, pieces
    // built from the shipped piece templates, inside the room.
    private static void CheckShape(string path, JsonElement root, ContentLibrary checker)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(path, "a level is a JSON object with a \"rig\" and \"objects\"");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("rig" or "objects" or "comment")) throw new LevelFileException(path, "unknown key \"" + p.Name + "\"");
        if (!root.TryGetProperty("rig", out var rig) || rig.ValueKind != JsonValueKind.String || rig.GetString() != WorkshopLevel.Rig)
            throw new LevelFileException(path, "not a level: it must stand on the level rig (\"rig\": \"" + WorkshopLevel.Rig + "\")");
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new LevelFileException(path, "a level needs its \"objects\" list");
        if (objects.GetArrayLength() > MaxObjects) throw new LevelFileException(path, "holds " + objects.GetArrayLength() + " objects; a level holds at most " + MaxObjects);
        var rigNames = RigNames(checker);
        int index = 0;
        foreach (var node in objects.EnumerateArray())
        {
            string at = "objects[" + index++ + "]";
            if (node.ValueKind != JsonValueKind.Object) throw new LevelFileException(path, at + ": an object must be a JSON object");
            if (node.TryGetProperty("remove", out var removed))
                throw new LevelFileException(path, at + ": a level may not remove the rig's " + Describe(removed));
            bool isOverride = node.TryGetProperty("override", out var target);
            if (isOverride && target.ValueKind == JsonValueKind.String) at = "override \"" + target.GetString() + "\"";
            else if (node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) at = n.GetString()!;
            else if (node.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String) at = tn.GetString() + " (" + at + ")";
            var allowed = isOverride ? OverrideKeys : PieceKeys;
            foreach (var p in node.EnumerateObject())
                if (!allowed.Contains(p.Name))
                    throw new LevelFileException(path, at + ": \"" + p.Name + "\" is not something a level may set"
                        + (p.Name is "components" or "children" ? " (a level is made of the shipped pieces)" : ""));
            if (!isOverride)
            {
                if (!node.TryGetProperty("template", out var template) || template.ValueKind != JsonValueKind.String)
                    throw new LevelFileException(path, at + ": a piece names the template it is built from");
                string t = template.GetString()!;
                if (!ContentLibrary.IsSafeName(t) || !PieceFolders.Any(f => t.StartsWith(f, StringComparison.Ordinal)) || !checker.TemplateExists(t))
                    throw new LevelFileException(path, at + ": \"" + t + "\" is not one of the game's pieces");
                if (node.TryGetProperty("name", out var pieceName))
                {
                    if (pieceName.ValueKind != JsonValueKind.String || pieceName.GetString() is not { Length: > 0 and <= MaxPieceName } pn || pn.Contains('/'))
                        throw new LevelFileException(path, at + ": a piece's name is text of 1 to " + MaxPieceName + " characters without '/'");
                    if (rigNames.Contains(pn)) throw new LevelFileException(path, at + ": the rig already has an object of this name");
                }
                if (!node.TryGetProperty("position", out var pos)) throw new LevelFileException(path, at + ": a piece needs its position");
                CheckInRoom(path, at, pos);
            }
            if (node.TryGetProperty("scale", out var scale)) CheckScale(path, at, scale);
            if (node.TryGetProperty("rotation", out var rotation) && !(rotation.ValueKind == JsonValueKind.Number && Math.Abs(rotation.GetDouble()) <= 3600))
                throw new LevelFileException(path, at + ": rotation: expected degrees between -3600 and 3600");
            if (node.TryGetProperty("set", out var set)) CheckNames(path, at + ": set", set, checker);
        }
    }

    private static void CheckInRoom(string path, string at, JsonElement pos)
    {
        if (pos.ValueKind != JsonValueKind.Array || pos.GetArrayLength() != 2 || pos[0].ValueKind != JsonValueKind.Number || pos[1].ValueKind != JsonValueKind.Number)
            throw new LevelFileException(path, at + ": position: expected [x, y]");
        double x = pos[0].GetDouble(), y = pos[1].GetDouble();
        var min = WorkshopLevel.RoomMin;
        var max = WorkshopLevel.RoomMax;
        if (!(x >= min.X && x <= max.X && y >= min.Y && y <= max.Y))
            throw new LevelFileException(path, at + ": at [" + Num(x) + ", " + Num(y) + "], outside the room (x " + Num(min.X) + " to " + Num(max.X) + ", y " + Num(min.Y) + " to " + Num(max.Y) + ")");
    }

    // The loader takes any finite number; bodies millions of metres wide are no level, and the physics would not survive them.
    private static void CheckScale(string path, string at, JsonElement scale)
    {
        bool Fits(JsonElement v) => v.ValueKind == JsonValueKind.Number && Math.Abs(v.GetDouble()) is >= MinScale and <= MaxScale;
        bool ok = scale.ValueKind == JsonValueKind.Number ? Fits(scale)
            : scale.ValueKind == JsonValueKind.Array && scale.GetArrayLength() == 2 && Fits(scale[0]) && Fits(scale[1]);
        if (!ok) throw new LevelFileException(path, at + ": scale: expected a number or [x, y] from " + Num(MinScale) + " to " + Num(MaxScale));
    }

    // A setting may name the game's pieces and poops, never a path or another of the content's files.
    private static void CheckNames(string path, string at, JsonElement value, ContentLibrary checker)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in value.EnumerateObject()) CheckNames(path, at, p.Value, checker);
                break;
            case JsonValueKind.Array:
                foreach (var v in value.EnumerateArray()) CheckNames(path, at, v, checker);
                break;
            case JsonValueKind.Number:
                if (Math.Abs(value.GetDouble()) > MaxSetting)
                    throw new LevelFileException(path, at + ": " + value.GetRawText() + " is larger than any setting of a level (" + Num(MaxSetting) + ")");
                break;
            case JsonValueKind.String:
                string s = value.GetString()!;
                if (s.Contains("..", StringComparison.Ordinal) || s.Contains('\\') || s.StartsWith('/') || System.IO.Path.IsPathRooted(s) || s.Contains(':'))
                    throw new LevelFileException(path, at + ": \"" + s + "\" looks like a path, which a level may not name");
                if (s.Contains('/') && checker.TemplateExists(s) && !SettingFolders.Any(f => s.StartsWith(f, StringComparison.Ordinal)))
                    throw new LevelFileException(path, at + ": \"" + s + "\" is not one of the game's pieces or poops");
                break;
        }
    }

    private static HashSet<string> RigNames(ContentLibrary checker)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var rig = checker.LoadTemplateDocument(WorkshopLevel.Rig).Root;
        if (rig.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            foreach (var o in objects.EnumerateArray())
                if (o.ValueKind == JsonValueKind.Object && o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) names.Add(n.GetString()!);
        return names;
    }

    // The parser's own line ends with where it was, which the message already says.
    private static string ShortJsonMessage(JsonException e)
    {
        int at = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at > 0 ? e.Message[..at] : e.Message;
    }

    private static string Describe(JsonElement v) => v.ValueKind == JsonValueKind.String ? "\"" + v.GetString() + "\"" : "objects";

    private static string Num(double v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level's fingerprint as replays and proofs take it, from the bytes read (the file need not be added to the content).</summary>
    public string Fingerprint(ContentLibrary content) => LevelFingerprint.Of(content, SceneName, Bytes);
}

/// <summary>A level file that cannot be played: <see cref="Exception.Message"/> is one line naming the file and the fault.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string fault) : base(file + ": " + fault) { File = file; Fault = fault; }

    public string File { get; }

    public string Fault { get; }
}
