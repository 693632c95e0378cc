namespace Gorvale.Core;

/// <summary>
/// Where finished plays go and where a play to watch waits for its level: the level's recorder hands over
/// every play it recorded; the map and the victory panel queue a play to watch, and the recorder of the
/// next load of that level takes it.
/// </summary>
public interface IReplayShelf
{
    /// <summary>A play the player just finished (never a watched one), for "Watch again".</summary>
    void Finished(PlayRecording play);

    /// <summary>A play entered as its level's best: kept as the slot's best play of that level unless a better one is kept already.</summary>
    void KeepBest(PlayRecording play);

    /// <summary>Whether a play of <paramref name="level"/> waits to be watched.</summary>
    bool WatchQueued(string level);

    /// <summary>The play finished last in this run, for "Watch again".</summary>
    PlayRecording? LastPlay { get; }

    /// <summary>Queues a play to watch; the next load of its level plays it.</summary>
    void Watch(PlayRecording play);

    /// <summary>The play queued for <paramref name="level"/>, taken off the queue; null when none waits.</summary>
    PlayRecording? TakeWatch(string level);

    /// <summary>A watched play came to its end: what it earned this time, beside what it says it earned.</summary>
    void WatchFinished(PlayRecording watched, PlayRecording replayed);

    /// <summary>The play watched last and what it earned when watched; null before any.</summary>
    (PlayRecording Watched, PlayRecording Replayed)? LastWatch { get; }

    /// <summary>Writes a copy of a play where the player can find it to send it on; the answer is the file written, or null.</summary>
    void Export(PlayRecording play, Action<string?> then);

    /// <summary>
    /// The plays received from others (dropped into the inbox), each checked; files that are not plays are
    /// skipped, plays of a level that has changed since come marked <see cref="PlayRecording.LevelChanged"/>.
    /// </summary>
    void LoadInbox(Action<List<PlayRecording>> then);

    /// <summary>
    /// The active slot's best play of <paramref name="level"/>, read off the game thread; null when it has none or
    /// it cannot be read, marked <see cref="PlayRecording.LevelChanged"/> when the level has changed since.
    /// </summary>
    void LoadBest(string level, Action<PlayRecording?> then);
}
