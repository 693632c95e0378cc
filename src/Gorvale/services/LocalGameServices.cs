using Gorvale.Engine.Diagnostics;

namespace Gorvale.Services;

/// <summary>
/// Game services of the desktop game, kept in a "cloud" folder: profile.json (signed in, asked once),
/// saves/ (saved games, see <see cref="LocalCloudSaves"/>), achievements.json and leaderboard.json. The
/// folder may be shared by a sync tool. Completions arrive at the next <see cref="Update"/>.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    private readonly string _folder;
    private readonly AchievementCatalogue _catalogue;
    private readonly Func<string?> _nameSetting;
    private readonly CompletionQueue _queue = new();
    private readonly LocalCloudSaves _saves;
    private LocalProfileState _profile;
    // This device's view of the achievements and boards; every write merges the file into it first.
    private readonly Dictionary<string, LocalAchievementState> _achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, long>> _boards = new(StringComparer.Ordinal);
    private readonly object _achievementGate = new(), _leaderboardGate = new();

    /// <param name="folder">the cloud folder</param>
    /// <param name="catalogue">achievements with their step totals, and the leaderboards</param>
    /// <param name="nameSetting">the player's chosen display name; null or empty falls back to the OS user name</param>
    /// <param name="prompt">asks the player to sign in; null answers yes</param>
    /// <param name="device">names this computer in the achievement counts (one per data folder)</param>
    public LocalGameServices(string folder, AchievementCatalogue catalogue, Func<string?>? nameSetting = null, ISignInPrompt? prompt = null, string? device = null)
    {
        Device = string.IsNullOrWhiteSpace(device) ? "this-device" : device;
        _folder = Path.GetFullPath(folder);
        _catalogue = catalogue;
        _nameSetting = nameSetting ?? (() => null);
        Prompt = prompt;
        foreach (var dir in new[] { _folder, Path.Combine(_folder, "saves") })
        {
            int leftovers = Gorvale.Engine.Platform.AtomicFile.CleanTemporaryFiles(dir);
            if (leftovers > 0) Log.Info("game services: removed " + leftovers + " temporary files of interrupted writes from " + dir);
        }
        _profile = CloudFile.Read<LocalProfileState>(ProfilePath);
        _saves = new LocalCloudSaves(Path.Combine(_folder, "saves"), _queue, () => _profile.signedIn);
    }

    public string Folder => _folder;

    /// <summary>This computer's key in the per-device step counts.</summary>
    public string Device { get; }

    public ISignInPrompt? Prompt { get; set; }

    /// <summary>Opens the in-game achievements and leaderboard screens; unset, the calls are only logged.</summary>
    public Action<ServicesScreenKind>? ShowScreen { get; set; }

    public AchievementCatalogue Catalogue => _catalogue;

    public int PendingCompletions => _queue.Count;

    private string ProfilePath => Path.Combine(_folder, "profile.json");
    private string AchievementsPath => Path.Combine(_folder, "achievements.json");
    private string LeaderboardPath => Path.Combine(_folder, "leaderboard.json");

    public bool IsAuthenticated => _profile.signedIn;

    public string DisplayName
    {
        get
        {
            string? name = _nameSetting();
            return string.IsNullOrWhiteSpace(name) ? System.Environment.UserName : name.Trim();
        }
    }

    public ICloudSaves? SavedGames => _saves;

    public void Authenticate(int signInType, Action<SignInStatus> completed)
    {
        if (_profile.signedIn) { _queue.Post(() => completed(SignInStatus.Success)); return; }
        bool mayAsk = signInType == 1 || (signInType == 2 && !_profile.prompted);
        if (!mayAsk) { _queue.Post(() => completed(SignInStatus.SignInRequired)); return; }
        _profile.prompted = true;
        CloudFile.Write(ProfilePath, _profile);
        void Answer(bool yes)
        {
            if (yes)
            {
                _profile.signedIn = true;
                CloudFile.Write(ProfilePath, _profile);
            }
            _queue.Post(() => completed(yes ? SignInStatus.Success : SignInStatus.Canceled));
        }
        if (Prompt == null) Answer(true);
        else Prompt.Ask(DisplayName, Answer);
    }

    public void SignOut()
    {
        _profile.signedIn = false;
        CloudFile.Write(ProfilePath, _profile);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        var definition = _catalogue.Find(achievementId);
        if (!_profile.signedIn || definition == null) { _queue.Post(() => completed(false)); return; }
        bool ok = UpdateAchievements(all =>
        {
            var state = StateOf(all, achievementId);
            state.revealed = true;
            if (percent >= 100.0) Unlock(state, definition);
            else if (percent > 0 && definition.steps > 0)
            {
                int needed = (int)Math.Floor(definition.steps * percent / 100.0);
                if (needed > state.steps) state.Add(Device, needed - state.steps, definition.steps);
            }
        });
        _queue.Post(() => completed(ok));
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
    {
        var definition = _catalogue.Find(achievementId);
        // Standard achievements take no steps, as on the real services.
        if (!_profile.signedIn || definition == null || definition.steps <= 0 || steps <= 0) { _queue.Post(() => completed(false)); return; }
        bool ok = UpdateAchievements(all =>
        {
            var state = StateOf(all, achievementId);
            state.revealed = true;
            state.Add(Device, steps, definition.steps);
        });
        _queue.Post(() => completed(ok));
    }

    /// <summary>The stored progress of every configured achievement, in configuration order.</summary>
    public List<(AchievementDefinition definition, LocalAchievementState state)> Achievements()
    {
        var all = ReadAchievements();
        var list = new List<(AchievementDefinition, LocalAchievementState)>();
        foreach (var d in _catalogue.achievements)
            list.Add((d, all.TryGetValue(d.id, out var s) ? s : new LocalAchievementState { revealed = !d.hidden }));
        return list;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (!_profile.signedIn || !_catalogue.leaderboards.Contains(leaderboardId)) { _queue.Post(() => completed(false)); return; }
        string player = DisplayName;
        bool ok;
        lock (_leaderboardGate)
        {
            if (!_boards.TryGetValue(leaderboardId, out var mine)) _boards[leaderboardId] = mine = new Dictionary<string, long>(StringComparer.Ordinal);
            // A board keeps each player's best score.
            if (!mine.TryGetValue(player, out var best) || score > best) mine[player] = score;
            using (CloudFile.Lock(LeaderboardPath))
            {
                MergeBoards(_boards, ReadBoards());
                ok = CloudFile.Write(LeaderboardPath, _boards);
            }
        }
        _queue.Post(() => completed(ok));
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> completed)
    {
        var scores = Scores(leaderboardId);
        _queue.Post(() => completed(scores));
    }

    /// <summary>Best first; equal scores share a rank.</summary>
    public List<LeaderboardScore> Scores(string leaderboardId)
    {
        var list = new List<LeaderboardScore>();
        if (!_profile.signedIn) return list;
        var boards = ReadBoards();
        lock (_leaderboardGate) MergeBoards(boards, _boards);
        if (!boards.TryGetValue(leaderboardId, out var board)) return list;
        var entries = new List<KeyValuePair<string, long>>(board);
        entries.Sort((a, b) => b.Value != a.Value ? b.Value.CompareTo(a.Value) : string.CompareOrdinal(a.Key, b.Key));
        for (int i = 0; i < entries.Count; i++)
        {
            int rank = i > 0 && entries[i].Value == entries[i - 1].Value ? list[i - 1].rank : i + 1;
            list.Add(new LeaderboardScore(rank, entries[i].Key, entries[i].Value));
        }
        return list;
    }

    public void ShowAchievements() => Show(ServicesScreenKind.Achievements);

    public void ShowLeaderboard() => Show(ServicesScreenKind.Leaderboard);

    public void Update() => _queue.Deliver();

    private void Show(ServicesScreenKind kind)
    {
        if (ShowScreen == null) Log.Info("game services: no screen to show the " + kind);
        else ShowScreen(kind);
    }

    /// <summary>
    /// Applies <paramref name="change"/> to this device's copy of the progress, then merges the file
    /// (another computer may have written it) and writes the result, under the file's lock.
    /// </summary>
    private bool UpdateAchievements(Action<Dictionary<string, LocalAchievementState>> change)
    {
        lock (_achievementGate)
        {
            change(_achievements);
            using (CloudFile.Lock(AchievementsPath))
            {
                MergeAchievements(_achievements, ReadAchievementFile());
                return CloudFile.Write(AchievementsPath, _achievements);
            }
        }
    }

    private Dictionary<string, LocalAchievementState> ReadAchievements()
    {
        var all = ReadAchievementFile();
        lock (_achievementGate)
        {
            MergeAchievements(all, _achievements);
        }
        return all;
    }

    private Dictionary<string, LocalAchievementState> ReadAchievementFile() => CloudFile.ReadMap<LocalAchievementState>(AchievementsPath);

    /// <summary>Merges <paramref name="from"/> into <paramref name="into"/> (copies, so the two never share a state).</summary>
    private void MergeAchievements(Dictionary<string, LocalAchievementState> into, Dictionary<string, LocalAchievementState> from)
    {
        foreach (var pair in from)
        {
            int total = _catalogue.Find(pair.Key)?.steps ?? 0;
            if (into.TryGetValue(pair.Key, out var mine)) mine.MergeFrom(pair.Value, total);
            else into[pair.Key] = pair.Value.Copy();
        }
    }

    private Dictionary<string, Dictionary<string, long>> ReadBoards()
        => CloudFile.ReadMap(LeaderboardPath, node => node is System.Text.Json.Nodes.JsonObject ? CloudFile.ReadEntries<long>(node, LeaderboardPath) : throw new FormatException("not a JSON object"));

    /// <summary>Each player's best score of either.</summary>
    private static void MergeBoards(Dictionary<string, Dictionary<string, long>> into, Dictionary<string, Dictionary<string, long>> from)
    {
        foreach (var board in from)
        {
            if (!into.TryGetValue(board.Key, out var mine)) into[board.Key] = mine = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (var entry in board.Value)
                if (!mine.TryGetValue(entry.Key, out var best) || entry.Value > best) mine[entry.Key] = entry.Value;
        }
    }

    private static LocalAchievementState StateOf(Dictionary<string, LocalAchievementState> all, string id)
    {
        if (!all.TryGetValue(id, out var state)) all[id] = state = new LocalAchievementState();
        return state;
    }

    private static void Unlock(LocalAchievementState state, AchievementDefinition definition)
    {
        if (state.unlocked) return;
        state.unlocked = true;
        state.unlockedAt = DateTime.UtcNow;
        if (definition.steps > 0) state.steps = definition.steps;
    }
}
