namespace Gorvale.Services;

/// <summary>
/// The analytics events of the game. Members with a body are ignored by stand-ins that do not override them.
/// </summary>
public interface IAnalytics
{
    void _AELevelComplete(float timeToComplete, int attempts, int totalHintsToggled, string levelName,
        string firstPoop, string secondPoop, string thirdPoop, int poopsIn, string levelSceneName);
    void _AELevelFailed(string levelSceneName);
    void _AEReplayLevel(string levelSceneName, bool levelCompleted);
    void _AEHintWatched(string levelSceneName, bool rewarded) { }
    void _AEViewCosmetics(bool viaVictory) { }
    void _AECosmeticEquip(string cosmetic, bool viaVictory) { }
    void _AEViewBookOfPooPage(bool locked, string pooType) { }
    void _AERevisitBookOfPoo() { }
    void _AEPauseToggle(bool paused) { }
    /// <summary>Sent only in a beta build.</summary>
    void _AEBLevelRating(string levelSceneName, int difficulty, string comment) { }
}
