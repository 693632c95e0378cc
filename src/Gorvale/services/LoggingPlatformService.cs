using Gorvale.Engine.Diagnostics;

namespace Gorvale.Services;

/// <summary>Stand-in until the platform facade exists: writes each call to the log.</summary>
public sealed class LoggingPlatformService : IPlatformService
{
    public void UnlockAchievement(string id) => Log.Info(id + " unlocked");
    public void IncrementAchievement(string id, int steps) => Log.Info(id + " incremented by " + steps);
    public void PostScoreToLeaderboard(string id, long score) => Log.Info(id + " posted " + score);
}
