using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>
/// The facade every other part of the game calls for achievements, the leaderboard, sign-in and cloud
/// saves; it forwards to the world's <see cref="GameServicesSession"/>. One live instance with the persistent managers,
/// registered as the world's <see cref="IPlatformService"/>.
/// </summary>
public sealed class PlatformService : PersistentManager<PlatformService>, IPlatformService
{
    private GameServicesSession Session => Context.PlayServices;

    protected override void OnRegistered() => Context.Serve<IPlatformService>(this);

    public void UnlockAchievement(string id) => Session.UnlockAchievement(id, reveal: false);

    public void IncrementAchievement(string achievement, int steps) => Session.IncrementAchievement(achievement, steps);

    public void PostScoreToLeaderboard(long score) => Session.PostScoreToLeaderboard(score);

    /// <summary>There is one leaderboard; the identifier the callers pass is always it.</summary>
    void IPlatformService.PostScoreToLeaderboard(string id, long score) => PostScoreToLeaderboard(score);

    public void OpenAchievements() => Session.OpenAchievements();

    public void OpenLeaderBoard() => Session.OpenLeaderBoard();

    public bool IsAuthenticated() => Session.IsAuthenticated();

    public string GetProfileName() => Context.ProfileManager is { } profiles ? profiles.GetProfileName() : Session.GetProfileName();

    public CloudOperation SignIn(int signInMethod) => Session.SignIn(signInMethod);

    public CloudOperation SaveToCloud(string saveName, SaveData sd) => Session.SaveToCloud(saveName, sd);

    public CloudOperation DeleteFromCloud(string saveName) => Session.DeleteFromCloud(saveName);
}
