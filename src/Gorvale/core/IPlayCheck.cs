namespace Gorvale.Core;

/// <summary>
/// Plays a finished play back from a fresh game, away from the game thread, to prove what it earned
/// before it is entered as a level's best.
/// </summary>
public interface IPlayCheck
{
    /// <summary>
    /// Starts the check; <paramref name="then"/> runs on the game thread with null when the play earned again
    /// exactly what it records, else one line saying what differs or why it could not be played.
    /// </summary>
    void Check(PlayRecording play, Action<string?> then);

    /// <summary>Checks started whose answer has not yet been handed to the game thread.</summary>
    int InFlight { get; }
}
