using System.Text.Json;
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Workshop;

/// <summary>
/// The workshop levels of a data folder. Files are read, checked and written on the disk worker, with a
/// content library of its own for the checks; what a check passed is added to the world's content on the
/// game thread, so the scene loader plays exactly the text that was checked.
/// </summary>
public sealed class WorkshopShelf : IWorkshopShelf
{
    public const string ExportsName = "exports";
    /// <summary>The names of the levels this player's editor saved; any other level of the folder was received.</summary>
    public const string OwnListName = "own.txt";
    /// <summary>The most files a listing reads: each is checked on the disk worker, which the saves share.</summary>
    public const int MaxListed = 200;
    private const int MaxProofBytes = 4 * 1024 * 1024;

    private readonly GameContext _context;
    private ContentLibrary? _checker;
    // Files checked before, by path, while their time and size stay as they were: the map lists the folder each
    // time it opens. Only the disk worker touches it.
    private readonly Dictionary<string, (DateTime written, long length, LevelFile? file, string? error)> _checked = new(StringComparer.Ordinal);

    public WorkshopShelf(GameContext context) { _context = context; }

    public string Folder => Path.Combine(_context.SaveFolder.Folder, WorkshopLevel.FolderName);

    public string Exports => Path.Combine(_context.SaveFolder.Folder, ExportsName);

    /// <summary>Raised on the game thread for each level the shelf made playable (listed or registered).</summary>
    public event Action<WorkshopEntry>? Added;

    public void List(Action<IReadOnlyList<WorkshopEntry>> then)
    {
        string folder = Folder;
        OnDisk(() =>
        {
            var entries = new List<WorkshopEntry>();
            var texts = new List<(WorkshopEntry entry, LevelFile file)>();
            List<string> files;
            try
            {
                files = Directory.Exists(folder)
                    ? Directory.EnumerateFiles(folder).Where(f => WorkshopLevel.IsLevelFileName(Path.GetFileName(f)))
                        .OrderBy(f => f, StringComparer.OrdinalIgnoreCase).Take(MaxListed).ToList()
                    : new List<string>();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                files = new List<string>();
                entries.Add(new WorkshopEntry { Name = "", Path = folder, Error = folder + ": the levels folder cannot be read: " + e.Message });
            }
            var own = ReadOwn(folder);
            foreach (var f in files)
            {
                var (entry, file) = ReadEntry(f, own);
                entries.Add(entry);
                if (file != null) texts.Add((entry, file));
            }
            Post(() =>
            {
                foreach (var (entry, file) in texts) Add(entry, file);
                then(entries);
            });
        });
    }

    public void Save(string name, string json, Action<string?> then)
    {
        if (WorkshopLevel.NameProblem(name) is { } problem) { Post(() => then("\"" + name + "\": " + problem)); return; }
        string folder = Folder;
        string file = WorkshopLevel.FileOf(folder, name);
        OnDisk(() =>
        {
            string? error = null;
            try
            {
                Directory.CreateDirectory(folder);
                // A pipe or a link standing where the level goes is set aside, never written through.
                var kind = FileKinds.Of(file, followLinks: false);
                if (kind != FileKind.Missing && kind != FileKind.Regular) RegularFile.SetAside(file);
                AtomicFile.WriteAllText(file, json);
                AddOwn(folder, name);
                Log.Info("workshop: saved " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = file + ": cannot be written: " + e.Message;
                Log.Warning("workshop: " + error);
            }
            Post(() => then(error));
        });
    }

    public void Export(string name, Action<string?, string?> then)
    {
        if (WorkshopLevel.NameProblem(name) is { } problem) { Post(() => then(null, "\"" + name + "\": " + problem)); return; }
        string folder = Folder, exports = Exports;
        OnDisk(() =>
        {
            string? written = null, error = null;
            var (entry, file) = ReadEntry(WorkshopLevel.FileOf(folder, name), ReadOwn(folder));
            if (file == null) error = entry.Error;
            else
            {
                try
                {
                    Directory.CreateDirectory(exports);
                    string target = WorkshopLevel.FileOf(exports, name);
                    AtomicFile.WriteAllBytes(target, file.Bytes);
                    string proofTarget = WorkshopLevel.ProofOf(target);
                    // Only a proof of the level as it is: a stale one would only make the receiver doubt it.
                    if (entry.Proven) AtomicFile.WriteAllBytes(proofTarget, LevelFile.ReadBounded(WorkshopLevel.ProofOf(file.Path), MaxProofBytes));
                    else if (File.Exists(proofTarget)) File.Delete(proofTarget);
                    written = target;
                    Log.Info("workshop: exported " + name + " to " + target + (entry.Proven ? " with its proof" : " (not proven)"));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = exports + ": the export failed: " + e.Message;
                    Log.Warning("workshop: " + error);
                }
            }
            Post(() => then(written, error));
        });
    }

    public void Register(string file, Action<WorkshopEntry> then)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Post(() => then(new WorkshopEntry { Name = "", Path = file, Error = file + ": " + e.Message }));
            return;
        }
        string folder = Folder;
        OnDisk(() =>
        {
            var (entry, level) = ReadEntry(full, ReadOwn(folder));
            Post(() =>
            {
                if (level != null) Add(entry, level);
                then(entry);
            });
        });
    }

    /// <summary>Reads and checks a level file now, on the caller's thread, and adds it to <paramref name="content"/>: for a run started on a level file.</summary>
    public static LevelFile AddNow(ContentLibrary content, string file)
    {
        var level = LevelFile.Read(Path.GetFullPath(file), LevelFile.NewChecker(content));
        content.AddScene(level.SceneName, level.Path, level.Text);
        return level;
    }

    private void Add(WorkshopEntry entry, LevelFile file)
    {
        try { _context.World.Content.AddScene(file.SceneName, file.Path, file.Text); }
        catch (ContentException e) { Log.Warning("workshop: " + e.Message); return; }
        Added?.Invoke(entry);
    }

    // On the disk worker only: the checker's caches are its own.
    private (WorkshopEntry entry, LevelFile? file) ReadEntry(string path, HashSet<string> own)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        _checker ??= LevelFile.NewChecker(_context.World.Content);
        var stamp = Stamp(path);
        LevelFile? file = null;
        string? error = null;
        if (stamp is { } st && _checked.TryGetValue(path, out var known) && known.written == st.written && known.length == st.length)
            (file, error) = (known.file, known.error);
        else
        {
            try { file = LevelFile.Read(path, _checker); }
            catch (LevelFileException e) { error = e.Message; }
            // The game's own content failed under the check (a rig or piece template): say so, never crash.
            catch (ContentException e) { error = path + ": " + e.Message; }
            if (error != null) Log.Warning("workshop: " + error);
            if (stamp is { } fresh) _checked[path] = (fresh.written, fresh.length, file, error);
        }
        if (file == null)
            return (new WorkshopEntry { Name = name, Path = path, Title = name, Error = error, Received = !own.Contains(name) }, null);
        string fingerprint = file.Fingerprint(_checker);
        var (proven, published, proofProblem) = ReadProof(WorkshopLevel.ProofOf(path), file.Name, fingerprint);
        return (new WorkshopEntry
        {
            Name = file.Name, Path = path, Title = file.Title, Fingerprint = fingerprint,
            Proven = proven, Published = proven && published, Received = !own.Contains(file.Name), ProofProblem = proofProblem,
        }, file);
    }

    // A plain file's time and size; null for anything a link could swap under the cache.
    private static (DateTime written, long length)? Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null) return null;
            return (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether the proof at <paramref name="proofFile"/> proves the level with <paramref name="fingerprint"/>, whether it says published, and why it does not count when it is there and does not.</summary>
    public static (bool proven, bool published, string? problem) ReadProof(string proofFile, string name, string fingerprint)
    {
        if (FileKinds.Of(proofFile) == FileKind.Missing) return (false, false, null);
        try
        {
            if (FileKinds.Of(proofFile) != FileKind.Regular) return (false, false, "its proof is not a plain file");
            using var json = JsonDocument.Parse(LevelFile.ReadBounded(proofFile, MaxProofBytes), new JsonDocumentOptions { MaxDepth = 64 });
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (false, false, "its proof is damaged");
            if (!root.TryGetProperty("fingerprint", out var fp) || fp.ValueKind != JsonValueKind.String) return (false, false, "its proof is damaged (no fingerprint)");
            if (root.TryGetProperty("level", out var lv) && lv.ValueKind == JsonValueKind.String && lv.GetString() != name)
                return (false, false, "its proof is of another level (\"" + lv.GetString() + "\")");
            if (fp.GetString() != fingerprint) return (false, false, "it has changed since it was proven");
            bool published = root.TryGetProperty("published", out var pub) && pub.ValueKind == JsonValueKind.True;
            return (true, published, null);
        }
        catch (JsonException) { return (false, false, "its proof is damaged (not JSON)"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (false, false, "its proof cannot be read: " + e.Message); }
    }

    private static HashSet<string> ReadOwn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        string file = Path.Combine(folder, OwnListName);
        try
        {
            if (FileKinds.Of(file) != FileKind.Regular) return names;
            foreach (var line in System.Text.Encoding.UTF8.GetString(LevelFile.ReadBounded(file, 64 * 1024)).Split('\n'))
                if (WorkshopLevel.IsValidName(line.TrimEnd('\r'))) names.Add(line.TrimEnd('\r'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("workshop: " + file + " cannot be read: " + e.Message); }
        return names;
    }

    private static void AddOwn(string folder, string name)
    {
        var names = ReadOwn(folder);
        if (!names.Add(name)) return;
        AtomicFile.WriteAllText(Path.Combine(folder, OwnListName), string.Join("\n", names.OrderBy(n => n, StringComparer.Ordinal)) + "\n");
    }

    private void Post(Action answer) => _context.SaveFolder.Completions.Post(answer);

    private void OnDisk(Action job, string? key = null)
    {
        void Logged()
        {
            try { job(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("workshop: " + e.Message); }
        }
        var writer = _context.SaveFolder.Writer;
        if (writer != null) writer.Enqueue(Logged, key);
        else Logged();
    }
}
