namespace Gorvale.Services;

/// <summary>The events of a world without the analytics manager (tests, tools): nothing leaves the rules.</summary>
public sealed class SilentAnalytics : IAnalytics
{
    public void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName,
        string firstPoop, string secondPoop, string thirdPoop, int poopsIn, string levelSceneName) { }
    public void _AELevelFailed(string levelSceneName) { }
    public void _AEReplayLevel(string levelSceneName, bool levelCompleted) { }
}
