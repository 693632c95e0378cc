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
        if (!File.Exists(path))
        {
            MarkUnreadable(saveName, false);
            Log.Info("No such file exists");
            return false;
        }
        string text;
        try { text = ReadText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            MarkUnreadable(saveName, false);
            Log.Info("No such file exists");
            return false;
        }
        catch (Exception e)
        {
            MarkUnreadable(saveName, true);
            Log.Error(e.Message);
            Log.Error("The save " + path + " cannot be read; it is kept as it is and not overwritten");
            return false;
        }
        MarkUnreadable(saveName, false);
        try
        {
            if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the save file is empty");
            SaveDataJson.Read(text, saveData);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            if (!MoveAside(path))
            {
                // Still there and still unreadable: keep it rather than write over it.
                MarkUnreadable(saveName, true);
                return false;
            }
            // The newest readable backup, with every entry still whole in the damaged file on top.
            var salvaged = SaveDataJson.Salvage(text);
            var restored = new SaveData();
            bool fromBackup = LoadBackup(path, restored);
            int found = salvaged.levels.Count + salvaged.poops.Count + salvaged.cosmetics.Count;
            if (!fromBackup && found == 0) return false;
            if (found > 0) Log.Warning("Recovered " + found + " whole entries from the unreadable save " + path);
            var merged = fromBackup ? SaveDataMerge.Merge(restored, salvaged) : salvaged;
            if (!fromBackup) merged.tutorialWatched = text.Contains("\"tutorialWatched\":true", StringComparison.Ordinal);
            Overwrite(saveData, merged);
            PutBack(path, merged);
            return true;
        }
        Log.Info("Successfully loaded local save");
        return true;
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
        if (!File.Exists(path)) return;
        try
        {
            for (int i = KeptBackups - 1; i >= 1; i--)
            {
                string from = BackupOf(path, i);
                if (File.Exists(from)) File.Move(from, BackupOf(path, i + 1), overwrite: true);
            }
            WriteText(BackupOf(path, 1), RegularFile.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The backup of " + path + " could not be made: " + e.Message);
        }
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
            File.Move(path, aside);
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
                return File.Exists(path) == false;
            }
        }
    }
}
