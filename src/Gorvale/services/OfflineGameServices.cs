namespace Gorvale.Services;

/// <summary>
/// Game services without saved games: sign-in works and every other report is accepted and dropped,
/// but there is no saved-game client, so every cloud save, load and delete takes its failure path.
/// </summary>
public sealed class OfflineGameServices : IGameServicesClient
{
    private readonly CompletionQueue _queue = new();
    private bool _signedIn;

    public OfflineGameServices(string displayName = "Offline player") { DisplayName = displayName; }

    public bool IsAuthenticated => _signedIn;

    public string DisplayName { get; }

    public ICloudSaves? SavedGames => null;

    public int AuthenticateCalls { get; private set; }

    public void Authenticate(int signInType, Action<SignInStatus> completed)
    {
        AuthenticateCalls++;
        _signedIn = true;
        _queue.Post(() => completed(SignInStatus.Success));
    }

    public void SignOut() => _signedIn = false;

    public void ReportProgress(string achievementId, double percent, Action<bool> completed) => _queue.Post(() => completed(false));

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed) => _queue.Post(() => completed(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => _queue.Post(() => completed(false));

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> completed) => _queue.Post(() => completed(Array.Empty<LeaderboardScore>()));

    public void ShowAchievements() { }

    public void ShowLeaderboard() { }

    public void Update() => _queue.Deliver();
}
