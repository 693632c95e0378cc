namespace Gorvale.Services;

/// <summary>
/// The platform's game services as the game calls them. Completions arrive as callbacks on the main
/// thread, during <see cref="Update"/> (called once per frame) or later.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>0 never prompts, 1 may always prompt, 2 may prompt once.</summary>
    void Authenticate(int signInType, Action<SignInStatus> completed);

    bool IsAuthenticated { get; }

    string DisplayName { get; }

    void SignOut();

    /// <summary>Absent when saved games are not available.</summary>
    ICloudSaves? SavedGames { get; }

    /// <summary>Progress in per cent: 100 unlocks, 0 reveals.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> completed);

    void IncrementAchievement(string achievementId, int steps, Action<bool> completed);

    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>The scores of a leaderboard, best first; empty when they cannot be loaded.</summary>
    void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> completed);

    void ShowAchievements();

    void ShowLeaderboard();

    /// <summary>Writes what the services keep in memory, off the game thread; at a level's end and at quit.</summary>
    void Flush() { }

    /// <summary>Delivers finished calls; the owner calls it once per frame.</summary>
    void Update();
}
