using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Saves;

/// <summary>
/// The replays of a data folder: each save slot's best play of each level in
/// "&lt;data&gt;/replays/&lt;slot&gt;/&lt;level&gt;.json", read and written on the disk worker (atomically, as saves are),
/// answers handed to the game thread; exported plays in "&lt;data&gt;/exports"; plays received from others in
/// "&lt;data&gt;/replays/inbox". The play being watched and the last play stay in memory.
/// </summary>
public sealed class ReplayShelf : IReplayShelf
{
    public const string FolderName = "replays", InboxName = "inbox", ExportsName = "exports";

    private readonly GameContext _context;
    private PlayRecording? _watch;

    public ReplayShelf(GameContext context) { _context = context; }

    public string Folder => Path.Combine(_context.SaveFolder.Folder, FolderName);

    public string Inbox => Path.Combine(Folder, InboxName);

    public string Exports => Path.Combine(_context.SaveFolder.Folder, ExportsName);

    public PlayRecording? LastPlay { get; private set; }

    public (PlayRecording Watched, PlayRecording Replayed)? LastWatch { get; private set; }

    private string ActiveSlot => _context.ProfileManager?.ActiveSlot ?? "Slot1";

    /// <summary>The file of a slot's best play of a level, or null when either name is not a plain file name.</summary>
    public string? BestFile(string slot, string level) =>
        IsPlainName(slot) && IsPlainName(level) ? Path.Combine(Folder, slot, level + ".json") : null;

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length < 128 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && name != InboxName;

    public void Finished(PlayRecording play)
    {
        if (play.Slot.Length == 0) play.Slot = ActiveSlot;
        LastPlay = play;
    }

    public void KeepBest(PlayRecording play)
    {
        if (play.Slot.Length == 0) play.Slot = ActiveSlot;
        if (!play.Victory) return;
        string? file = BestFile(play.Slot, play.Level);
        if (file == null) { Log.Warning("replays: no file for the slot \"" + play.Slot + "\" and level \"" + play.Level + "\"; the play is kept in memory only"); return; }
        string text = play.ToJson();
        OnDisk(() =>
        {
            var kept = Read(file, out _);
            if (!play.Beats(kept)) return;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllText(file, text);
            Log.Info("replays: best play of " + play.Level + " kept (" + play.Points + " points)");
        });
    }

    public void Watch(PlayRecording play) => _watch = play;

    public bool WatchQueued(string level) => _watch?.Level == level;

    public PlayRecording? TakeWatch(string level)
    {
        if (_watch == null || _watch.Level != level) return null;
        var w = _watch;
        _watch = null;
        return w;
    }

    public void WatchFinished(PlayRecording watched, PlayRecording replayed) => LastWatch = (watched, replayed);

    public void LoadBest(string level, Action<PlayRecording?> then)
    {
        string? file = BestFile(ActiveSlot, level);
        if (file == null) { then(null); return; }
        var completions = _context.SaveFolder.Completions;
        var content = _context.World.Content;
        OnDisk(() => completions.Post(then, MarkChanged(Read(file, out _), content)));
    }

    /// <summary>Writes a copy of a play into the exports folder, on the disk worker; the answer is the file written, or null.</summary>
    public void Export(PlayRecording play, Action<string?> then)
    {
        string folder = Exports;
        string name = play.Level + " " + play.Points + " points " + play.Date.ToString("yyyy-MM-dd HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".json";
        var completions = _context.SaveFolder.Completions;
        string text = play.ToJson();
        OnDisk(() =>
        {
            string? written = null;
            try
            {
                Directory.CreateDirectory(folder);
                written = Path.Combine(folder, name);
                AtomicFile.WriteAllText(written, text);
                Log.Info("replays: exported to " + written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("replays: the export to " + folder + " failed: " + e.Message);
                written = null;
            }
            completions.Post(then, written);
        });
    }

    /// <summary>The plays received in the inbox, each read and checked; a file that is not a play is skipped with a warning naming it.</summary>
    public void LoadInbox(Action<List<PlayRecording>> then)
    {
        string inbox = Inbox;
        var completions = _context.SaveFolder.Completions;
        var content = _context.World.Content;
        OnDisk(() =>
        {
            var plays = new List<PlayRecording>();
            var fingerprints = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                if (Directory.Exists(inbox))
                    foreach (var f in Directory.EnumerateFiles(inbox, "*.json").OrderBy(f => f, StringComparer.Ordinal).Take(200))
                        if (Read(f, out string? why) is { } play) plays.Add(MarkChanged(play, content, fingerprints)!);
                        else Log.Warning("replays: " + f + " is not a play this game can watch: " + why);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("replays: the inbox cannot be read: " + e.Message); }
            completions.Post(then, plays);
        });
    }

    /// <summary>
    /// Marks a play whose level is no longer the one it was played on (a play of a level this game does not
    /// have is marked too), so it is refused with a word instead of playing something else.
    /// </summary>
    public static PlayRecording? MarkChanged(PlayRecording? play, Gorvale.Engine.Content.ContentLibrary content, Dictionary<string, string>? known = null)
    {
        if (play == null) return null;
        if (!content.SceneExists(play.Level)) { play.LevelChanged = true; return play; }
        if (known == null || !known.TryGetValue(play.Level, out var now))
        {
            now = LevelFingerprint.Of(content, play.Level);
            if (known != null) known[play.Level] = now;
        }
        play.LevelChanged = now != play.LevelHash;
        return play;
    }

    /// <summary>A play read from a file; null (with why) when there is none or it is not one.</summary>
    public static PlayRecording? Read(string file, out string? why)
    {
        why = null;
        try { return PlayRecording.Parse(ReadBounded(file)); }
        catch (Exception e) when (e is FormatException or ArgumentException) { why = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        return null;
    }

    /// <summary>The text of a plain file no larger than a play can be; anything else throws.</summary>
    public static string ReadBounded(string file)
    {
        var kind = FileKinds.Of(file);
        if (kind == FileKind.Missing) throw new FileNotFoundException("there is no such file", file);
        if (kind != FileKind.Regular) throw new IOException("it is not a plain file");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[PlayRecording.MaxBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > PlayRecording.MaxBytes) throw new FormatException("it is larger than a replay can be");
        return new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, total);
    }

    private void OnDisk(Action job)
    {
        void Logged()
        {
            try { job(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("replays: " + e.Message); }
        }
        var writer = _context.SaveFolder.Writer;
        if (writer != null) writer.Enqueue(Logged);
        else Logged();
    }
}
