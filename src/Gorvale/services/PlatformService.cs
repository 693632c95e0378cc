using Gorvale.Engine.Scenes;
using Gorvale.Saves;

namespace Gorvale.Services;

/// <summary>
/// The facade every other part of the game calls for achievements, the leaderboard, sign-in and cloud
/// saves; it forwards to <see cref="PlayService"/>. One live instance with the persistent managers,
/// registered as the world's <see cref="IPlatformService"/>.
/// </summary>
public sealed class PlatformService : Component, IPlatformService
{
    public static PlatformService? instance;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed && instance.World == World)
        {
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        GameServices.For(World).Platform = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UnlockAchievement(string id) => PlayService.UnlockAchievement(id, reveal: false);

    public void IncrementAchievement(string achievement, int steps) => PlayService.IncrementAchievement(achievement, steps);

    public void PostScoreToLeaderboard(long score) => PlayService.PostScoreToLeaderboard(score);

    /// <summary>There is one leaderboard; the identifier the callers pass is always it.</summary>
    void IPlatformService.PostScoreToLeaderboard(string id, long score) => PostScoreToLeaderboard(score);

    public void OpenAchievements() => PlayService.OpenAchievements();

    public void OpenLeaderBoard() => PlayService.OpenLeaderBoard();

    public bool IsAuthenticated() => PlayService.IsAuthenticated();

    public string GetProfileName() => ProfileManager.instance != null ? ProfileManager.instance.GetProfileName() : PlayService.GetProfileName();

    public static CloudOperation SignIn(int signInMethod) => PlayService.SignIn(signInMethod);

    public static CloudOperation SaveToCloud(string saveName, SaveData sd) => PlayService.SaveToCloud(saveName, sd);

    public static CloudOperation DeleteFromCloud(string saveName) => PlayService.DeleteFromCloud(saveName);
}
