using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;

namespace Gorvale.Services;

/// <summary>
/// Game services of the desktop game, kept in a "cloud" folder: profile.json (signed in, asked once),
/// saves/ (saved games, see <see cref="LocalCloudSaves"/>), achievements.json and leaderboard.json. The
/// folder may be shared by a sync tool. Completions arrive at the next <see cref="Update"/>.
/// Achievements and scores live in memory; <see cref="Flush"/> writes them on the disk queue's worker,
/// merged with what the folder holds by then, so reports during play never wait on the disk. Steps are
/// counted per computer (<see cref="Device"/>), so two computers sharing the folder never lose each
/// other's increments; a bad entry in any of the files is logged and skipped.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    private readonly string _folder;
    private readonly AchievementCatalogue _catalogue;
    private readonly Func<string?> _nameSetting;
    private readonly CompletionQueue _queue = new();
    private readonly LocalCloudSaves _saves;
    private readonly DiskQueue _disk;
    private LocalProfileState _profile;
    private readonly Dictionary<string, LocalAchievementState> _achievements;
    private readonly Dictionary<string, Dictionary<string, long>> _boards;
    private bool _achievementsChanged, _boardsChanged;

    /// <param name="folder">the cloud folder</param>
    /// <param name="catalogue">achievements with their step totals, and the leaderboards</param>
    /// <param name="nameSetting">the player's chosen display name; null or empty falls back to the OS user name</param>
    /// <param name="prompt">asks the player to sign in; null answers yes</param>
    /// <param name="disk">where the state files are written; null makes one of its own</param>
    /// <param name="device">names this computer in the achievement counts (one per data folder)</param>
    public LocalGameServices(string folder, AchievementCatalogue catalogue, Func<string?>? nameSetting = null, ISignInPrompt? prompt = null, DiskQueue? disk = null, string? device = null)
    {
        _disk = disk ?? new DiskQueue();
        Device = string.IsNullOrWhiteSpace(device) ? "this-device" : device;
        _folder = Path.GetFullPath(folder);
        _catalogue = catalogue;
        _nameSetting = nameSetting ?? (() => null);
        Prompt = prompt;
        foreach (var dir in new[] { _folder, Path.Combine(_folder, "saves") })
        {
            int leftovers = AtomicFile.CleanTemporaryFiles(dir);
            if (leftovers > 0) Log.Info("game services: removed " + leftovers + " temporary files of interrupted writes from " + dir);
        }
        _profile = CloudFile.Read<LocalProfileState>(ProfilePath, out bool profileUnreadable);
        _achievements = ReadAchievements(AchievementsPath, out bool achievementsUnreadable);
        _boards = ReadBoards(LeaderboardPath, out bool boardsUnreadable);
        if (profileUnreadable) _unreadable.Add(ProfilePath);
        if (achievementsUnreadable) _unreadable.Add(AchievementsPath);
        if (boardsUnreadable) _unreadable.Add(LeaderboardPath);
        _saves = new LocalCloudSaves(Path.Combine(_folder, "saves"), _queue, () => _profile.signedIn);
    }

    public string Folder => _folder;

    // State files that were there but could not be opened: never written over while that lasts (each
    // write reads the file again first). Guarded by itself: the disk worker adds and removes.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    /// <summary>The state files that exist but could not be read when last tried; the game goes on with what it holds in memory.</summary>
    public IReadOnlyList<string> UnreadableFiles { get { lock (_unreadable) return _unreadable.ToList(); } }

    private void MarkUnreadable(string path, bool unreadable)
    {
        lock (_unreadable)
        {
            if (unreadable) _unreadable.Add(path);
            else _unreadable.Remove(path);
        }
    }

    private bool IsUnreadable(string path) { lock (_unreadable) return _unreadable.Contains(path); }

    /// <summary>This computer's key in the per-computer step counts.</summary>
    public string Device { get; }

    public ISignInPrompt? Prompt { get; set; }

    /// <summary>Opens the in-game achievements and leaderboard screens; unset, the calls are only logged.</summary>
    public Action<ServicesScreenKind>? ShowScreen { get; set; }

    public AchievementCatalogue Catalogue => _catalogue;

    public int PendingCompletions => _queue.Count;

    public DiskQueue Disk => _disk;

    /// <summary>Saved games are then committed on the disk queue too (the running game; tests commit at once).</summary>
    public void CommitSavesOffThread() => _saves.Writer = _disk;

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
        WriteProfile();
        void Answer(bool yes)
        {
            if (yes)
            {
                _profile.signedIn = true;
                WriteProfile();
            }
            _queue.Post(() => completed(yes ? SignInStatus.Success : SignInStatus.Canceled));
        }
        if (Prompt == null) Answer(true);
        else Prompt.Ask(DisplayName, Answer);
    }

    public void SignOut()
    {
        _profile.signedIn = false;
        WriteProfile();
    }

    private void WriteProfile()
    {
        var copy = new LocalProfileState { signedIn = _profile.signedIn, prompted = _profile.prompted };
        string path = ProfilePath;
        _disk.Enqueue(() =>
        {
            if (IsUnreadable(path))
            {
                CloudFile.Read<LocalProfileState>(path, out bool still);
                MarkUnreadable(path, still);
                if (still) { Log.Error("game services: " + path + " could not be read, so it is not written over"); return; }
            }
            CloudFile.Write(path, copy);
        }, path);
    }

    /// <summary>Queues the achievements and scores changed since the last flush for writing; returns at once.</summary>
    public void Flush()
    {
        if (_achievementsChanged)
        {
            _achievementsChanged = false;
            var copy = new Dictionary<string, LocalAchievementState>(_achievements.Count, StringComparer.Ordinal);
            foreach (var pair in _achievements) copy[pair.Key] = pair.Value.Clone();
            string path = AchievementsPath;
            var catalogue = _catalogue;
            _disk.Enqueue(() =>
            {
                // The lock keeps another process of this folder from writing between the read and the write.
                using (CloudFile.Lock(path))
                {
                    var stored = ReadAchievements(path, out bool unreadable);
                    MarkUnreadable(path, unreadable);
                    if (unreadable) { Log.Error("game services: " + path + " could not be read, so it is not written over; the achievements stay in memory"); return; }
                    MergeAchievements(stored, copy, catalogue);
                    CloudFile.Write(path, stored);
                    // Steps the other computers made show here too from now on.
                    _queue.Post(() => MergeAchievements(_achievements, stored, catalogue));
                }
            }, path);
        }
        if (_boardsChanged)
        {
            _boardsChanged = false;
            var copy = CopyBoards(_boards);
            string path = LeaderboardPath;
            _disk.Enqueue(() =>
            {
                using (CloudFile.Lock(path))
                {
                    var stored = ReadBoards(path, out bool unreadable);
                    MarkUnreadable(path, unreadable);
                    if (unreadable) { Log.Error("game services: " + path + " could not be read, so it is not written over; the scores stay in memory"); return; }
                    MergeBoards(stored, copy);
                    CloudFile.Write(path, stored);
                }
            }, path);
        }
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> completed)
    {
        var definition = _catalogue.Find(achievementId);
        if (!_profile.signedIn || definition == null) { _queue.Post(() => completed(false)); return; }
        var state = StateOf(_achievements, achievementId);
        state.revealed = true;
        if (percent >= 100.0) Unlock(state, definition);
        else if (percent > 0 && definition.steps > 0)
        {
            int needed = (int)Math.Floor(definition.steps * percent / 100.0);
            if (needed > state.steps) state.Add(Device, needed - state.steps, definition.steps);
        }
        _achievementsChanged = true;
        _queue.Post(completed, true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completed)
    {
        var definition = _catalogue.Find(achievementId);
        // Standard achievements take no steps, as on the real services.
        if (!_profile.signedIn || definition == null || definition.steps <= 0 || steps <= 0) { _queue.Post(() => completed(false)); return; }
        var state = StateOf(_achievements, achievementId);
        state.revealed = true;
        state.Add(Device, steps, definition.steps);
        _achievementsChanged = true;
        _queue.Post(completed, true);
    }

    /// <summary>The stored progress of every configured achievement, in configuration order.</summary>
    public List<(AchievementDefinition definition, LocalAchievementState state)> Achievements()
    {
        var list = new List<(AchievementDefinition, LocalAchievementState)>();
        foreach (var d in _catalogue.achievements)
            list.Add((d, _achievements.TryGetValue(d.id, out var s) ? s : new LocalAchievementState { revealed = !d.hidden }));
        return list;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        if (!_profile.signedIn || !_catalogue.leaderboards.Contains(leaderboardId)) { _queue.Post(() => completed(false)); return; }
        if (!_boards.TryGetValue(leaderboardId, out var board)) _boards[leaderboardId] = board = new Dictionary<string, long>();
        string player = DisplayName;
        // A board keeps each player's best score.
        if (!board.TryGetValue(player, out var best) || score > best)
        {
            board[player] = score;
            _boardsChanged = true;
        }
        _queue.Post(completed, true);
    }

    /// <summary>Reads the shared folder's scores on the disk queue, folds them into the ones held here, then answers.</summary>
    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> completed)
    {
        string path = LeaderboardPath;
        _disk.Enqueue(() =>
        {
            var stored = ReadBoards(path, out _);
            _queue.Post(() =>
            {
                MergeBoards(_boards, stored);
                completed(Scores(leaderboardId));
            });
        });
    }

    /// <summary>The scores held in memory, best first; equal scores share a rank.</summary>
    public List<LeaderboardScore> Scores(string leaderboardId)
    {
        var list = new List<LeaderboardScore>();
        if (!_profile.signedIn) return list;
        if (!_boards.TryGetValue(leaderboardId, out var board)) return list;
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

    public void ShowLeaderboard() => LoadScores(AchievementIds.leaderboard_leaderboard, _ => Show(ServicesScreenKind.Leaderboard));

    public void Update() => _queue.Deliver();

    private void Show(ServicesScreenKind kind)
    {
        if (ShowScreen == null) Log.Info("game services: no screen to show the " + kind);
        else ShowScreen(kind);
    }

    private static Dictionary<string, LocalAchievementState> ReadAchievements(string path, out bool unreadable)
        => CloudFile.ReadMap<LocalAchievementState>(path, out unreadable);

    private static Dictionary<string, Dictionary<string, long>> ReadBoards(string path, out bool unreadable)
        => CloudFile.ReadMap(path, node => node is System.Text.Json.Nodes.JsonObject ? CloudFile.ReadEntries<long>(node, path) : throw new FormatException("not a JSON object"), out unreadable);

    /// <summary>Folds <paramref name="from"/> into <paramref name="into"/>: each computer's larger count, any unlock, the earliest unlock time.</summary>
    private static void MergeAchievements(Dictionary<string, LocalAchievementState> into, Dictionary<string, LocalAchievementState> from, AchievementCatalogue catalogue)
    {
        foreach (var (id, theirs) in from)
        {
            int total = catalogue.Find(id)?.steps ?? 0;
            if (into.TryGetValue(id, out var mine)) mine.MergeFrom(theirs, total);
            else into[id] = theirs.Clone();
        }
    }

    // Each player's best score on each board survives.
    private static void MergeBoards(Dictionary<string, Dictionary<string, long>> into, Dictionary<string, Dictionary<string, long>> from)
    {
        foreach (var (id, scores) in from)
        {
            if (!into.TryGetValue(id, out var board)) into[id] = board = new Dictionary<string, long>();
            foreach (var (player, score) in scores)
                if (!board.TryGetValue(player, out var best) || score > best) board[player] = score;
        }
    }

    private static Dictionary<string, Dictionary<string, long>> CopyBoards(Dictionary<string, Dictionary<string, long>> boards)
    {
        var copy = new Dictionary<string, Dictionary<string, long>>(boards.Count);
        foreach (var (id, scores) in boards) copy[id] = new Dictionary<string, long>(scores);
        return copy;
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
