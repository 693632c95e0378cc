using System.Security.Cryptography;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Services;

/// <summary>
/// Saved games as files of a folder that a sync tool may share between machines: "&lt;name&gt;.json" per
/// saved game. The version of a saved game is a hash of its content. Opening one whose content changed
/// since this process last read or wrote it, or that has a sync tool's copy beside it
/// ("&lt;name&gt; (conflict…).json", "&lt;name&gt;.sync-conflict-….json"), is a conflict: the stored file is the
/// original, the other version the unmerged one, and the chosen version becomes the stored file. A
/// commit writes only while the stored file is still the version that was opened (checked under a lock
/// file shared with other processes of the folder); otherwise it reports a conflict.
/// </summary>
public sealed class LocalCloudSaves : ICloudSaves
{
    private readonly string _folder;
    private readonly CompletionQueue _queue;
    private readonly Func<bool> _signedIn;
    // What this process last read or wrote, per saved game: the other side of a changed-file conflict.
    private readonly Dictionary<string, CloudSave> _known = new(StringComparer.Ordinal);

    public LocalCloudSaves(string folder, CompletionQueue queue, Func<bool> signedIn)
    {
        _folder = Path.GetFullPath(folder);
        _queue = queue;
        _signedIn = signedIn;
    }

    public string Folder => _folder;

    public string PathOf(string name) => Path.Combine(_folder, name + ".json");

    public void OpenManual(string name, CloudReadSource source, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
        => Open(name, onConflict, completed);

    public void OpenAutomatic(string name, CloudReadSource source, Action<CloudRequestStatus, CloudSave?> completed)
        => Open(name, (chooser, original, _, _, _) => chooser.Choose(original), completed);

    public void ReadData(CloudSave save, Action<CloudRequestStatus, byte[]> completed)
    {
        _known[save.name] = save;
        _queue.Post(() => completed(CloudRequestStatus.Success, save.data));
    }

    public void Commit(CloudSave save, byte[] data, Action<CloudRequestStatus, CloudSave?> completed)
    {
        if (!_signedIn()) { Finish(completed, CloudRequestStatus.AuthenticationError, null); return; }
        // The check and the write run on the disk worker when there is one; the answer comes back here.
        if (Writer == null) { Answer(completed, save.name, CommitFile(save, data)); return; }
        Writer.Enqueue(() =>
        {
            var result = CommitFile(save, data);
            _queue.Post(() => Answer(completed, save.name, result));
        });
    }

    /// <summary>When set, commits do their file work on this queue's worker.</summary>
    public DiskQueue? Writer { get; set; }

    private void Answer(Action<CloudRequestStatus, CloudSave?> completed, string name, (CloudRequestStatus status, CloudSave? save) result)
    {
        if (result.status == CloudRequestStatus.Success && result.save != null) _known[name] = result.save;
        if (Writer == null) Finish(completed, result.status, result.save);
        else completed(result.status, result.save);
    }

    // Touches only files, so it may run on the disk worker.
    private (CloudRequestStatus, CloudSave?) CommitFile(CloudSave save, byte[] data)
    {
        try
        {
            string path = PathOf(save.name);
            using (CloudFile.Lock(path))
            {
                var stored = ReadStored(save.name);
                if (stored.version != save.version) return (CloudRequestStatus.Conflict, stored);
                AtomicFile.WriteAllBytes(path, data);
            }
            return (CloudRequestStatus.Success, new CloudSave(save.name, VersionOf(data), data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("game services: saved game " + save.name + " cannot be written: " + e.Message);
            return (CloudRequestStatus.InternalError, null);
        }
    }

    /// <summary>Writes the version's bytes beside the saved game as "&lt;name&gt;.json.corrupt-&lt;UTC time&gt;".</summary>
    public void KeepAside(CloudSave save)
    {
        if (save.data.Length == 0) return;
        string aside = CloudFile.AsidePath(PathOf(save.name));
        OnDisk(() =>
        {
            try
            {
                AtomicFile.WriteAllBytes(aside, save.data);
                return "game services: kept the unreadable version of " + save.name + " as " + aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "game services: the unreadable version of " + save.name + " could not be kept aside: " + e.Message;
            }
        }, Log.Error);
    }

    public void Delete(CloudSave save)
    {
        if (!_signedIn()) return;
        _known.Remove(save.name);
        OnDisk(() =>
        {
            try
            {
                string main = PathOf(save.name);
                if (File.Exists(main)) File.Delete(main);
                foreach (var copy in ConflictCopies(save.name)) File.Delete(copy);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "game services: saved game " + save.name + " cannot be deleted: " + e.Message;
            }
        }, error => { if (error != null) Log.Error(error); });
    }

    /// <summary>
    /// Runs <paramref name="work"/> (files only) on the disk worker when there is one and hands its result
    /// to <paramref name="then"/> on the game thread through the completion queue; without a worker both
    /// run now. Logging and <see cref="_known"/> stay in <paramref name="then"/>, on the game thread.
    /// </summary>
    private void OnDisk<T>(Func<T> work, Action<T> then)
    {
        if (Writer == null) { then(work()); return; }
        Writer.Enqueue(() =>
        {
            var result = work();
            _queue.Post(() => then(result));
        });
    }

    private void Open(string name, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
    {
        if (!_signedIn()) { Finish(completed, CloudRequestStatus.AuthenticationError, null); return; }
        if (!SaveSlotName.IsValid(name)) { Finish(completed, CloudRequestStatus.BadInputError, null); return; }
        // The open goes on from the chooser, whenever the callback chooses.
        _queue.Post(() => Continue(name, onConflict, completed));
    }

    private void Continue(string name, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
        => OnDisk(() => ReadForOpen(name), read => Offer(name, read, onConflict, completed));

    private sealed record OpenRead(CloudSave? Stored, string? CopyPath, byte[]? CopyBytes, string? Error);

    // Touches only files, so it may run on the disk worker.
    private OpenRead ReadForOpen(string name)
    {
        try
        {
            var stored = ReadStored(name);
            string? copyPath = FirstConflictCopy(name);
            byte[]? copyBytes = copyPath == null ? null : RegularFile.ReadAllBytes(copyPath);
            return new OpenRead(stored, copyPath, copyBytes, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new OpenRead(null, null, null, e.Message);
        }
    }

    private void Offer(string name, OpenRead read, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
    {
        if (read.Stored == null)
        {
            Log.Error("game services: saved game " + name + " cannot be read: " + read.Error);
            completed(CloudRequestStatus.InternalError, null);
            return;
        }
        var stored = read.Stored;
        string? copyPath = read.CopyPath;
        byte[]? copyBytes = read.CopyBytes;

        CloudSave? other = null;
        if (copyBytes != null) other = new CloudSave(name, VersionOf(copyBytes), copyBytes);
        else if (_known.TryGetValue(name, out var known) && known.version != stored.version) other = known;

        if (other == null)
        {
            completed(CloudRequestStatus.Success, stored);
            return;
        }

        var chooser = new Chooser(this, name, stored, other, copyPath, onConflict, completed);
        try { onConflict(chooser, stored, stored.data, other, other.data); }
        catch (Exception e)
        {
            Log.Error("game services: the conflict callback of " + name + " failed: " + e);
            if (!chooser.Chosen) completed(CloudRequestStatus.InternalError, null);
        }
    }

    /// <summary>
    /// Stores the chosen version: true, or false (nothing written) when the stored file moved since the
    /// conflict was offered, or the error's message. Touches only files, so it may run on the disk worker.
    /// </summary>
    private (bool stored, string? error) Resolve(string name, CloudSave stored, CloudSave chosen, string? copyPath)
    {
        try
        {
            string path = PathOf(name);
            using (CloudFile.Lock(path))
            {
                if (ReadStored(name).version != stored.version) return (false, null);
                if (chosen.version != stored.version) AtomicFile.WriteAllBytes(path, chosen.data);
            }
            if (copyPath != null && File.Exists(copyPath)) File.Delete(copyPath);
            return (true, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, e.Message);
        }
    }

    private CloudSave ReadStored(string name)
    {
        string path = PathOf(name);
        byte[] bytes = File.Exists(path) ? RegularFile.ReadAllBytes(path) : Array.Empty<byte>();
        return new CloudSave(name, VersionOf(bytes), bytes);
    }

    private string? FirstConflictCopy(string name)
    {
        string? first = null;
        foreach (var copy in ConflictCopies(name))
            if (first == null || string.CompareOrdinal(copy, first) < 0) first = copy;
        return first;
    }

    /// <summary>Files beside "&lt;name&gt;.json" that start with the name and a separator ("Slot10.json" is not a copy of "Slot1").</summary>
    private IEnumerable<string> ConflictCopies(string name)
    {
        if (!Directory.Exists(_folder)) yield break;
        string main = name + ".json";
        foreach (var file in Directory.EnumerateFiles(_folder, name + "*.json"))
        {
            string fileName = Path.GetFileName(file);
            if (fileName == main || fileName.StartsWith('.') || fileName.Length <= name.Length) continue;
            char next = fileName[name.Length];
            if (next is ' ' or '.' or '-' or '_' or '(' or '~') yield return file;
        }
    }

    public static string VersionOf(byte[] bytes) => bytes.Length == 0 ? "" : Convert.ToHexString(SHA256.HashData(bytes));

    private void Finish(Action<CloudRequestStatus, CloudSave?> completed, CloudRequestStatus status, CloudSave? save)
        => _queue.Post(() => completed(status, save));

    private sealed class Chooser : ICloudVersionChooser
    {
        private readonly LocalCloudSaves _owner;
        private readonly string _name;
        private readonly CloudSave _stored, _other;
        private readonly string? _copyPath;
        private readonly CloudConflictCallback _onConflict;
        private readonly Action<CloudRequestStatus, CloudSave?> _completed;

        public Chooser(LocalCloudSaves owner, string name, CloudSave stored, CloudSave other, string? copyPath, CloudConflictCallback onConflict, Action<CloudRequestStatus, CloudSave?> completed)
        {
            _owner = owner; _name = name; _stored = stored; _other = other; _copyPath = copyPath; _onConflict = onConflict; _completed = completed;
        }

        public bool Chosen { get; private set; }

        public void Choose(CloudSave version)
        {
            var chosen = ReferenceEquals(version, _other) || version.version == _other.version ? _other : _stored;
            Settle(chosen);
        }

        public void ChooseMerged(CloudSave version, byte[] data) => Settle(new CloudSave(_name, VersionOf(data), data));

        private void Settle(CloudSave chosen)
        {
            if (Chosen) return;
            Chosen = true;
            _owner.OnDisk(() => _owner.Resolve(_name, _stored, chosen, _copyPath), Settled);

            void Settled((bool stored, string? error) result)
            {
                if (result.error != null)
                {
                    Log.Error("game services: the conflict of " + _name + " cannot be settled: " + result.error);
                    _owner._queue.Post(() => _completed(CloudRequestStatus.InternalError, null));
                    return;
                }
                // Stored: this process now knows the chosen version. Moved: another process wrote in the
                // meantime, and remembering the choice offers the conflict again with what is stored now.
                _owner._known[_name] = result.stored ? new CloudSave(_name, chosen.version, chosen.data) : chosen;
                // Another sync copy may still be waiting: open again until none is left.
                _owner._queue.Post(() => _owner.Continue(_name, _onConflict, _completed));
            }
        }
    }
}
