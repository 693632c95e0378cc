namespace Gorvale.Services;

/// <summary>Achievements and the leaderboard of the platform's game services.</summary>
public interface IPlatformService
{
    void UnlockAchievement(string id);
    void IncrementAchievement(string id, int steps);
    void PostScoreToLeaderboard(string id, long score);
}
