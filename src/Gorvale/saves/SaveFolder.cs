using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>
/// The local save files of one data folder: "&lt;slot&gt;.json" per slot, written atomically, with the last
/// <see cref="KeptBackups"/> good saves beside it ("&lt;slot&gt;.json.1" newest to ".3"), rotated at each
/// successful write. A file that is not a save is moved aside ("&lt;slot&gt;.json.corrupt-&lt;UTC time&gt;") and
/// the newest readable backup loads in its place. A file that exists but cannot be opened (permission
/// denied) is never overwritten: the slot refuses writes until a later load reads it. Every operation
/// logs and reports its failures; none throws.
/// </summary>
public sealed class SaveFolder
{
    public const int KeptBackups = 3;

    // Slots whose file exists but could not be read: writing would replace progress nobody has seen.
    // Guarded by itself: the disk worker marks slots while the game thread asks.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public SaveFolder(string folder) { Folder = Path.GetFullPath(folder); }

    public string Folder { get; }

    /// <summary>How a save's text is read; tests stand a failing reader in for a file the player cannot open.</summary>
    public Func<string, string> ReadText { get; init; } = RegularFile.ReadAllText;

    /// <summary>How a save's text is written (atomically); tests stand a failing writer in for a full disk.</summary>
    public Action<string, string> WriteText { get; init; } = AtomicFile.WriteAllText;

    /// <summary>Whether the slot's file exists but could not be read, so that it is not written over.</summary>
    public bool IsUnreadable(string saveName) { lock (_unreadable) return _unreadable.Contains(saveName); }

    private void MarkUnreadable(string saveName, bool unreadable)
    {
        lock (_unreadable)
        {
            if (unreadable) _unreadable.Add(saveName);
            else _unreadable.Remove(saveName);
        }
    }

    /// <summary>The file of a slot, or null (logged) when the name is not a plain file name.</summary>
    public string? PathOf(string saveName)
    {
        if (!SaveSlotName.IsValid(saveName))
        {
            Log.Error("Refusing the save slot name \"" + saveName + "\": slot names are plain file names");
            return null;
        }
        string path = Path.GetFullPath(Path.Combine(Folder, saveName + ".json"));
        if (!string.Equals(Path.GetDirectoryName(path), Folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            Log.Error("Refusing the save slot name \"" + saveName + "\": it leaves the data folder");
            return null;
        }
        return path;
    }

    public static string BackupOf(string path, int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    public bool LocalSave(string saveName, SaveData saveData) =>
        SaveText(saveName, saveData, out var path) is { } text && WriteSave(path, text);

    // Null (and logged) when the slot has no file, the file there could not be read, or the state will not write.
    private string? SaveText(string saveName, SaveData saveData, out string path)
    {
        path = PathOf(saveName) ?? "";
        if (path.Length == 0) return null;
        if (IsUnreadable(saveName))
        {
            Log.Error("error occurred writing to " + path + ": the save there could not be read, so it is not overwritten");
            return null;
        }
        try { return SaveDataJson.Write(saveData); }
        catch (Exception e)
        {
            Log.Error(e.Message);
            Log.Error("error occurred writing to " + path);
            return null;
        }
    }

    /// <summary>When set, <see cref="LocalSaveLater"/> writes the file on this queue's worker instead of the caller's thread.</summary>
    public DiskQueue? Writer { get; set; }

    /// <summary>
    /// The same save as <see cref="LocalSave"/>, with the file work (backups, the atomic write) done on
    /// <see cref="Writer"/>: the state is taken now, the outcome is read from the returned write once it
    /// is done. Reads of the folder wait for writes still queued.
    /// </summary>
    public LocalSaveWrite LocalSaveLater(string saveName, SaveData saveData)
    {
        var write = new LocalSaveWrite();
        var writer = Writer;
        if (writer == null) { write.Finish(LocalSave(saveName, saveData)); return write; }
        if (SaveText(saveName, saveData, out var path) is not { } text) { write.Finish(false); return write; }
        writer.Enqueue(() => write.Finish(WriteSave(path, text)));
        return write;
    }

    private bool WriteSave(string path, string text)
    {
        try
        {
            KeepBackup(path);
            WriteText(path, text);
            Log.Info("Successfully saved to local");
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            Log.Error("error occurred writing to " + path);
            return false;
        }
    }

    /// <summary>
    /// Answers of the operations below that end in a callback; the game thread delivers them once a frame.
    /// Without a <see cref="Writer"/> the callback runs at once, inside the call.
    /// </summary>
    public CompletionQueue Completions { get; } = new();

    /// <summary>Reads the slot on the disk worker, after every write queued before it; the answer comes on the game thread.</summary>
    public void LocalLoadLater(string saveName, Action<bool, SaveData> then)
    {
        var record = new SaveData();
        OnDisk(() => ReadSave(saveName, record), false, ok => then(ok, record));
    }

    /// <summary><see cref="LocalSaveLater(string, SaveData)"/> with its outcome handed to <paramref name="then"/> on the game thread.</summary>
    public void LocalSaveLater(string saveName, SaveData saveData, Action<bool> then)
    {
        if (Writer == null) { then(LocalSave(saveName, saveData)); return; }
        if (SaveText(saveName, saveData, out var path) is not { } text) { Completions.Post(then, false); return; }
        OnDisk(() => WriteSave(path, text), false, then);
    }

    /// <summary>Deletes the slot (and its backups) on the disk worker, in order with its writes.</summary>
    public void LocalDeleteLater(string saveName, Action<bool> then) => OnDisk(() => LocalDelete(saveName), false, then);

    /// <summary>Deletes every slot given; true when none of them has a file left (a slot that had none counts as deleted).</summary>
    public void LocalDeleteAllLater(IReadOnlyList<string> saveNames, Action<bool> then)
    {
        var names = saveNames.ToArray();
        OnDisk(() =>
        {
            bool gone = true;
            foreach (var name in names)
            {
                LocalDelete(name);
                if (PathOf(name) is { } path && File.Exists(path)) gone = false;
            }
            return gone;
        }, false, then);
    }

    /// <summary>Each slot's <see cref="GetLastWriteTime"/>, read on the disk worker.</summary>
    public void LastWriteTimesLater(IReadOnlyList<string> saveNames, Action<string[]> then)
    {
        var names = saveNames.ToArray();
        OnDisk(() => Array.ConvertAll(names, GetLastWriteTime), new string[names.Length], times => then(Array.ConvertAll(times, t => t ?? "")));
    }

    // File work on the worker, its answer posted to the game thread; a job that throws still answers, with failed.
    private void OnDisk<T>(Func<T> work, T failed, Action<T> then)
    {
        var writer = Writer;
        if (writer == null) { then(work()); return; }
        writer.Enqueue(() =>
        {
            T result = failed;
            try { result = work(); }
            catch (Exception e) { Log.Error("saves: disk work failed: " + e.Message); }
            Completions.Post(then, result);
        });
    }

    public bool LocalLoad(string saveName, SaveData saveData)
    {
        // A save still on its way to the disk is part of what the file holds.
        Writer?.WaitForIdle(TimeSpan.FromSeconds(10));
        return ReadSave(saveName, saveData);
    }

    private bool ReadSave(string saveName, SaveData saveData)
    {
        string? path = PathOf(saveName);
        if (path == null) return false;
        var kind = FileKinds.Of(path, followLinks: false);
        if (kind == FileKind.Missing)
        {
            MarkUnreadable(saveName, false);
            // A kill between moving a damaged save aside and putting the repaired one back leaves only the backups.
            if (AnyBackup(path)) return Recover(saveName, path, saveData, SalvageAside(path), "is missing", moveAside: false);
            Log.Info("No such file exists");
            return false;
        }
        if (kind == FileKind.Link) kind = FileKinds.Of(path);
        if (kind != FileKind.Regular)
        {
            MarkUnreadable(saveName, false);
            string what = kind == FileKind.Missing ? "a link to nothing" : NotRegularFileException.Describe(kind);
            return Recover(saveName, path, saveData, new SaveData(), "is " + what + ", not a save file", moveAside: true);
        }
        string text;
        try { text = ReadText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            MarkUnreadable(saveName, false);
            Log.Info("No such file exists");
            return false;
        }
        catch (NotRegularFileException e)
        {
            MarkUnreadable(saveName, false);
            return Recover(saveName, path, saveData, new SaveData(), "is " + NotRegularFileException.Describe(e.Kind) + ", not a save file", moveAside: true);
        }
        catch (Exception e)
        {
            MarkUnreadable(saveName, true);
            Log.Error(e.Message);
            Log.Error("The save " + path + " cannot be read; it is kept as it is and not overwritten");
            return false;
        }
        MarkUnreadable(saveName, false);
        var read = new SaveData();
        try
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the save file is empty");
            SaveDataJson.Read(text, read);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            // The newest readable backup, with every entry still whole in the damaged file on top.
            var salvaged = SaveDataJson.Salvage(text);
            salvaged.tutorialWatched = text.Contains("\"tutorialWatched\":true", StringComparison.Ordinal);
            return Recover(saveName, path, saveData, salvaged, "does not read as a save", moveAside: true);
        }
        if (!HoldsAnyKey(text))
            return Recover(saveName, path, saveData, read, "holds none of a save's keys", moveAside: true);
        if (NewestBackup(path) is { } backup && LosesProgress(read, backup.data))
            return Recover(saveName, path, saveData, read, "holds less progress than its backup " + backup.path, moveAside: true);
        Overwrite(saveData, read);
        Log.Info("Successfully loaded local save");
        return true;
    }

    /// <summary>
    /// In place of a save that is damaged, missing or lost progress: the thing at the path is kept aside,
    /// the newest readable backup loads with <paramref name="found"/> (what was still legible) merged in, the
    /// result is put back at once and the player is told. False when nothing could be recovered.
    /// </summary>
    private bool Recover(string saveName, string path, SaveData saveData, SaveData found, string why, bool moveAside)
    {
        Log.Error("The save " + path + " " + why);
        if (moveAside && !MoveAside(path))
        {
            // Still there and still unreadable: keep it rather than write over it.
            MarkUnreadable(saveName, true);
            return false;
        }
        var restored = new SaveData();
        bool fromBackup = LoadBackup(path, restored);
        int count = found.levels.Count + found.poops.Count + found.cosmetics.Count;
        if (!fromBackup && count == 0)
        {
            if (moveAside) Tell(saveName, KeptAsideText);
            return false;
        }
        if (count > 0) Log.Warning("Recovered " + count + " whole entries from the unreadable save " + path);
        var merged = fromBackup ? SaveDataMerge.Merge(restored, found) : found;
        merged.tutorialWatched = restored.tutorialWatched || found.tutorialWatched;
        Overwrite(saveData, merged);
        PutBack(path, merged);
        Tell(saveName, !fromBackup ? KeptAsideText : moveAside ? RestoredText : MissingText);
        return true;
    }

    /// <summary>What the player is told when a save was recovered from its backups.</summary>
    public const string RestoredText = "Your save could not be read, so it was kept aside and your newest backup was loaded in its place.";

    /// <summary>What the player is told when a save was gone and its newest backup loaded.</summary>
    public const string MissingText = "Your save was missing, so your newest backup was loaded in its place.";

    /// <summary>What the player is told when a save was kept aside with no backup to load.</summary>
    public const string KeptAsideText = "Your save could not be read. It was kept aside as it was, and what could be read of it loaded.";

    private readonly Dictionary<string, string> _notices = new(StringComparer.Ordinal);

    private void Tell(string saveName, string text) { lock (_notices) _notices[saveName] = text; }

    /// <summary>The message for the player that the slot's last load left (a save recovered or kept aside), once; null when there is none.</summary>
    public string? TakeNotice(string saveName)
    {
        lock (_notices) return _notices.Remove(saveName, out var text) ? text : null;
    }

    private static readonly string[] SaveKeys = { "\"tutorialWatched\"", "\"cosmetics\"", "\"poops\"", "\"levels\"" };

    private static bool HoldsAnyKey(string text)
    {
        foreach (var key in SaveKeys) if (text.Contains(key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Whether <paramref name="now"/> lacks progress that <paramref name="before"/> (an older save of the same
    /// slot) holds: a won or unlocked level, a star, an unlocked kind or outfit. Progress never goes back in
    /// play, so a save that does was damaged.
    /// </summary>
    public static bool LosesProgress(SaveData now, SaveData before)
    {
        foreach (var b in before.levels)
        {
            if (b.damaged || (b.highscore <= 0 && b.stars <= 0 && b.locked)) continue;
            var n = now.levels.Find(l => !l.damaged && l.levelSceneName == b.levelSceneName);
            if (n == null || n.highscore < b.highscore || n.stars < b.stars || (n.locked && !b.locked)) return true;
        }
        foreach (var b in before.poops)
        {
            if (b.damaged || !b.unlocked) continue;
            if (now.poops.Find(p => !p.damaged && p.pooType == b.pooType) is not { unlocked: true }) return true;
        }
        foreach (var b in before.cosmetics)
        {
            if (b.damaged || (!b.unlocked && !b.purchased)) continue;
            var n = now.cosmetics.Find(c => !c.damaged && c.name == b.name);
            if (n == null || (b.unlocked && !n.unlocked) || (b.purchased && !n.purchased)) return true;
        }
        return before.tutorialWatched && !now.tutorialWatched;
    }

    private static bool AnyBackup(string path)
    {
        for (int i = 1; i <= KeptBackups; i++)
            if (FileKinds.Of(BackupOf(path, i), followLinks: false) != FileKind.Missing) return true;
        return false;
    }

    /// <summary>The newest backup that reads as a save, or null.</summary>
    private static (string path, SaveData data)? NewestBackup(string path)
    {
        for (int i = 1; i <= KeptBackups; i++)
        {
            string backup = BackupOf(path, i);
            try
            {
                string text = RegularFile.ReadAllText(backup);
                if (string.IsNullOrWhiteSpace(text)) continue;
                var data = new SaveData();
                SaveDataJson.Read(text, data);
                return (backup, data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return null;
    }

    /// <summary>What is still legible in the newest save kept aside, when it is newer than the newest backup (a repair cut off by a kill).</summary>
    private static SaveData SalvageAside(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (dir == null) return new SaveData();
            var newest = Directory.GetFiles(dir, Path.GetFileName(path) + ".corrupt-*").OrderBy(f => f, StringComparer.Ordinal).LastOrDefault();
            if (newest == null || FileKinds.Of(newest) != FileKind.Regular) return new SaveData();
            string first = BackupOf(path, 1);
            if (File.Exists(first) && File.GetLastWriteTimeUtc(newest) < File.GetLastWriteTimeUtc(first)) return new SaveData();
            string text = RegularFile.ReadAllText(newest);
            var salvaged = SaveDataJson.Salvage(text);
            salvaged.tutorialWatched = text.Contains("\"tutorialWatched\":true", StringComparison.Ordinal);
            return salvaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new SaveData(); }
    }

    public bool LocalDelete(string saveName)
    {
        string? path = PathOf(saveName);
        if (path == null) return false;
        if (!File.Exists(path))
        {
            Log.Info("Trying to delete a file that doesn't exist");
            return false;
        }
        try
        {
            File.Delete(path);
            // A deleted slot must not come back from its backups.
            for (int i = 1; i <= KeptBackups; i++)
            {
                string backup = BackupOf(path, i);
                if (File.Exists(backup)) File.Delete(backup);
            }
            MarkUnreadable(saveName, false);
            Log.Info("Successfully deleted local save");
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Local write time in the current culture's general pattern, or "" when there is no file.</summary>
    public string GetLastWriteTime(string saveName)
    {
        string? path = PathOf(saveName);
        if (path == null) return "";
        // A save only its backups still hold (see ReadSave) is still the slot's.
        if (!File.Exists(path) && FileKinds.Of(path, followLinks: false) == FileKind.Missing && File.Exists(BackupOf(path, 1))) path = BackupOf(path, 1);
        if (!File.Exists(path))
        {
            Log.Info("No such file exists");
            return "";
        }
        try { return File.GetLastWriteTime(path).ToString("G", CultureInfo.CurrentCulture); }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return "";
        }
    }

    /// <summary>Shifts the backups one place and copies the current save in as ".1"; the current file itself is only replaced by the atomic write.</summary>
    private void KeepBackup(string path)
    {
        if (FileKinds.Of(path) != FileKind.Regular) return;
        try
        {
            string current = RegularFile.ReadAllText(path);
            // An empty file, or one that holds less than the newest backup, would push a good backup out.
            if (string.IsNullOrWhiteSpace(current)) return;
            if (NewestBackup(path) is { } newest && ReadsAsSave(current, out var now) && LosesProgress(now, newest.data))
            {
                Log.Warning("The save " + path + " holds less than its backup " + newest.path + "; the backups are kept as they are");
                return;
            }
            for (int i = KeptBackups - 1; i >= 1; i--)
            {
                string from = BackupOf(path, i);
                if (File.Exists(from)) File.Move(from, BackupOf(path, i + 1), overwrite: true);
            }
            WriteText(BackupOf(path, 1), current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The backup of " + path + " could not be made: " + e.Message);
        }
    }

    private static bool ReadsAsSave(string text, out SaveData data)
    {
        data = new SaveData();
        try { SaveDataJson.Read(text, data); return true; }
        catch (FormatException) { return false; }
    }

    /// <summary>Loads the newest backup that reads as a save, in place of an unreadable file.</summary>
    private static bool LoadBackup(string path, SaveData saveData)
    {
        for (int i = 1; i <= KeptBackups; i++)
        {
            string backup = BackupOf(path, i);
            try
            {
                if (!File.Exists(backup)) continue;
                var candidate = new SaveData();
                string text = RegularFile.ReadAllText(backup);
                if (string.IsNullOrWhiteSpace(text)) continue;
                SaveDataJson.Read(text, candidate);
                SaveDataJson.Read(text, saveData);
                Log.Warning("Loaded the backup " + backup + " in place of the unreadable save");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Warning("The backup " + backup + " cannot be read either: " + e.Message);
            }
        }
        return false;
    }

    /// <summary>Back in place at once, so the slot still counts as saved if the game stops before its next save.</summary>
    private static void PutBack(string path, SaveData data)
    {
        try { AtomicFile.WriteAllText(path, SaveDataJson.Write(data)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("The recovered save could not be put back as " + path + ": " + e.Message); }
    }

    private static void Overwrite(SaveData into, SaveData from)
    {
        into.tutorialWatched = from.tutorialWatched;
        into.levels = from.levels;
        into.poops = from.poops;
        into.cosmetics = from.cosmetics;
        into.otherMembers = from.otherMembers;
    }

    /// <summary>Keeps an unreadable save for inspection; copying stands in when it cannot be moved. False when it is still in place.</summary>
    private static bool MoveAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            // A link is moved as the link; a folder standing in the save's place moves whole.
            FileKinds.MoveEntry(path, aside);
            Log.Error("The unreadable save " + path + " was moved to " + aside);
            return true;
        }
        catch (Exception e)
        {
            try
            {
                File.Copy(path, aside);
                File.Delete(path);
                Log.Error("The unreadable save " + path + " could not be moved (" + e.Message + "); copied to " + aside);
                return true;
            }
            catch (Exception e2)
            {
                Log.Error("The unreadable save " + path + " could not be kept aside: " + e2.Message);
                return FileKinds.Of(path, followLinks: false) == FileKind.Missing;
            }
        }
    }
}
