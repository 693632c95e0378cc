/*
 * Base for test doubles that sit in front of another game services client: sign-in, scores and
 * achievement progress go to the wrapped one, and a derived class can swap the saved games through
 * the one virtual member.
 */
using Gorvale.Services;

namespace Gorvale.Tests.Services;

/// <summary>Passes every call on to the services it wraps; a test overrides the part it watches or replaces.</summary>
public abstract class ForwardingGameServices : IGameServicesClient
{
    protected readonly IGameServicesClient Inner;

    protected ForwardingGameServices(IGameServicesClient inner) => Inner = inner;

    public virtual ICloudSaves? SavedGames => Inner.SavedGames;
    public bool IsAuthenticated => Inner.IsAuthenticated;
    public string DisplayName => Inner.DisplayName;
    /// <summary>
    /// The callback is handed on unwrapped, so Inner decides when and on which thread it runs.
    /// </summary>
    public void Authenticate(int signInType, Action<SignInStatus> completed) => Inner.Authenticate(signInType, completed);
    public void SignOut() => Inner.SignOut();
    public void ReportProgress(string id, double percent, Action<bool> completed) => Inner.ReportProgress(id, percent, completed);
    public void IncrementAchievement(string id, int steps, Action<bool> completed) => Inner.IncrementAchievement(id, steps, completed);
    public void ReportScore(long score, string id, Action<bool> completed) => Inner.ReportScore(score, id, completed);
    public void LoadScores(string id, Action<IReadOnlyList<LeaderboardScore>> completed) => Inner.LoadScores(id, completed);
    /// <summary>
    /// Both Show calls end here, so Inner never hears of a request to open a screen.
    /// </summary>
    public void ShowAchievements() { }
    public void ShowLeaderboard() { }
    public void Flush() => Inner.Flush();
    public void Update() => Inner.Update();
}
