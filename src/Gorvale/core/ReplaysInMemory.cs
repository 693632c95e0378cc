/*
 * Keeps one best play per level and a single queued play, which waits from Watch until the level
 * it names collects it through TakeWatch; callbacks run before their methods return.
 */
namespace Gorvale.Core;

/// <summary>The shelf of a world with no save folder to keep plays in: everything stays in memory.</summary>
public sealed class ReplaysInMemory : IReplayShelf
{
    private readonly Dictionary<string, PlayRecording> _best = new(StringComparer.Ordinal);
    private PlayRecording? _watch;

    public PlayRecording? LastPlay { get; private set; }

    public void Finished(PlayRecording play) => LastPlay = play;

    public void KeepBest(PlayRecording play)
    {
        // A level without a best passes null to Beats.
        if (play.Beats(_best.GetValueOrDefault(play.Level))) _best[play.Level] = play;
    }

    public bool WatchQueued(string level) => _watch?.Level == level;

    /// <summary>
    /// A second call replaces a play still waiting.
    /// </summary>
    public void Watch(PlayRecording play) => _watch = play;

    public (PlayRecording Watched, PlayRecording Replayed)? LastWatch { get; private set; }

    public void WatchFinished(PlayRecording watched, PlayRecording replayed) => LastWatch = (watched, replayed);

    public PlayRecording? TakeWatch(string level)
    {
        // Another level's request leaves the queued play waiting.
        if (_watch == null || _watch.Level != level) return null;
        var w = _watch;
        // Emptying the slot makes the next load of this level an ordinary one.
        _watch = null;
        return w;
    }

    public void LoadBest(string level, Action<PlayRecording?> then) => then(_best.GetValueOrDefault(level));

    /// <summary>
    /// Null reports that no file was written; ReplayControls then shows "Not exported".
    /// </summary>
    public void Export(PlayRecording play, Action<string?> then) => then(null);

    public void LoadInbox(Action<List<PlayRecording>> then) => then(new List<PlayRecording>());
}
