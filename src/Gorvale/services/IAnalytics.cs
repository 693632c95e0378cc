namespace Gorvale.Services;

/// <summary>The analytics events sent by level play.</summary>
public interface IAnalytics
{
    void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName,
        string firstPoop, string secondPoop, string thirdPoop, int poopsIn, string levelSceneName);
    void _AELevelFailed(string levelSceneName);
    void _AEReplayLevel(string levelSceneName, bool levelCompleted);
}
