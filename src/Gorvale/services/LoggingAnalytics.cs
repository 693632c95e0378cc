/*
 * Turns each level event into one log line during the call; no state is held, so events need no
 * set order.
 */
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Services;

/// <summary>Stand-in until the analytics service exists: logs each event.</summary>
public sealed class LoggingAnalytics : IAnalytics
{
    /// <summary>
    /// Time, hint count and levelName are left out of the line; a null poop name leaves its place
    /// empty, as in "[a,,]".
    /// </summary>
    public void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName,
        string firstPoop, string secondPoop, string thirdPoop, int poopsIn, string levelSceneName) =>
        Log.Info("analytics: levelComplete " + levelSceneName + " attempts " + attempts + " poopsIn " + poopsIn
            + " poops [" + firstPoop + "," + secondPoop + "," + thirdPoop + "]");
    public void _AELevelFailed(string levelSceneName) => Log.Info("analytics: levelFailed " + levelSceneName);
    public void _AEReplayLevel(string levelSceneName, bool levelCompleted) => Log.Info("analytics: replayLevel " + levelSceneName + " completed " + levelCompleted);
}
