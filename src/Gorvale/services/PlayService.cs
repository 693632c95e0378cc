/*
 * Runs the game's cloud and achievement calls against one static services client, which the
 * component's Awake creates unless one is already set. Cloud calls return a CloudOperation at once
 * and finish it later from callbacks that Update drives through the client. Save, load and delete
 * all pass through RunForSlot, Begin and Next, which share the static SlotQueues table and let one
 * operation per slot run at a time. Achievement and score calls go straight to the client and only
 * log their outcome. Scene, level-end and closing events trigger Flush, and OnDestroy undoes those
 * subscriptions.
 */
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Saves;

namespace Gorvale.Services;

/// <summary>
/// Talks to the platform's game services: sign-in, a saved game per save slot, achievements and the
/// leaderboard. One live instance with the persistent managers; it delivers the services' completions
/// once per frame. Operations on the same slot run one after another, so two saves never interleave
/// their read, merge and commit.
/// </summary>
public sealed class PlayService : Component, IUpdatable
{
    /// <summary>
    /// Set by the Awake that wins and cleared by that same component's OnDestroy, so a duplicate
    /// going away leaves it untouched.
    /// </summary>
    public static PlayService? instance;

    /// <summary>The activated game services; absent until activation (or set beforehand by the host or a test).</summary>
    public static IGameServicesClient? platform;

    /// <summary>The cloud folder the host was given (--cloud-dir); null means GORVALE_CLOUD_DIR or "cloud" in the data folder.</summary>
    public static string? cloudDirectory;

    /// <summary>Answers the sign-in prompt without showing it (headless runs); null shows the prompt.</summary>
    public static bool? promptAutoAnswer;

    /// <summary>
    /// True while an operation holds any slot. Loads and deletes set it too, since all three go
    /// through Begin.
    /// </summary>
    public static bool isSaving;
    public static string savedGameName = "data";

    private static Action<Status>? _onCloudSaveLoad, _profileLoaded;

    /// <summary>Kept for listeners of older builds; nothing raises it.</summary>
    public static event Action<Status>? onCloudSaveLoad { add => _onCloudSaveLoad += value; remove => _onCloudSaveLoad -= value; }

    /// <summary>Kept for listeners of older builds; nothing raises it.</summary>
    public static event Action<Status>? profileLoaded { add => _profileLoaded += value; remove => _profileLoaded -= value; }

    // Per slot, the operations waiting for the running one to finish.
    private static readonly Dictionary<string, Queue<Action>> SlotQueues = new(StringComparer.Ordinal);

    /// <summary>
    /// Claims the static instance, makes sure a client exists and subscribes the flush handlers.
    /// </summary>
    protected override void Awake()
    {
        // Only a live instance in the same world makes this one a duplicate. One that is destroyed
        // or belongs to another world is replaced.
        if (instance != null && instance != this && !instance.IsDestroyed && instance.World == World)
        {
            // Leaving before the handlers are assigned keeps _onSceneLoaded null, which tells
            // OnDestroy that there is nothing to undo.
            World.Destroy(GameObject);
            return;
        }
        instance = this;
        // A client set beforehand, or left by an earlier instance, is kept; only Reset clears it
        // here.
        platform ??= Activate();
        // The lambdas are stored in fields because removing a handler needs the same delegate; a
        // second identical lambda would not unsubscribe the first.
        _flushOnEnd = (_, _, _) => Flush();
        _onSceneLoaded = WatchLevel;
        _onSceneUnloaded = _ => Flush();
        World.SceneLoaded += _onSceneLoaded;
        World.SceneUnloaded += _onSceneUnloaded;
        World.Closing += Flush;
    }

    /// <summary>
    /// Takes back the subscriptions made in Awake, then flushes once more so progress reported
    /// since the last flush reaches the writer.
    /// </summary>
    protected override void OnDestroy()
    {
        // Null here means Awake ended early as a duplicate, which never subscribed.
        if (_onSceneLoaded != null)
        {
            World.SceneLoaded -= _onSceneLoaded;
            World.SceneUnloaded -= _onSceneUnloaded;
            World.Closing -= Flush;
            if (_level != null) _level.onLevelEnd -= _flushOnEnd;
            Flush();
        }
        if (instance == this) instance = null;
    }

    /// <summary>
    /// These stay null in a duplicate. _onSceneLoaded doubles as the sign that Awake ran to its
    /// end.
    /// </summary>
    private Action<int, bool, string>? _flushOnEnd;
    private Action<Scene>? _onSceneLoaded, _onSceneUnloaded;
    /// <summary>
    /// The level whose end is being watched, or null until a scene with a LevelManager has loaded.
    /// </summary>
    private LevelManager? _level;

    // Achievements and scores are written at a level's end, when a scene goes and at quit; never mid-play.
    private void WatchLevel(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            // The first LevelManager found wins and ends the search. A scene without one, such as
            // a UI scene, leaves the current subscription in place.
            var level = root.GetComponentInChildren<LevelManager>();
            if (level == null) continue;
            // Dropping the previous level first keeps a single subscription, even if the same
            // level is met again.
            if (_level != null) _level.onLevelEnd -= _flushOnEnd;
            _level = level;
            level.onLevelEnd += _flushOnEnd;
            return;
        }
    }

    /// <summary>Hands what the services hold in memory to their writer; returns at once.</summary>
    public static void Flush() => platform?.Flush();

    public void Update() => platform?.Update();

    /// <summary>
    /// Builds the folder-backed client from the world's settings, content and disk queue.
    /// </summary>
    private IGameServicesClient Activate()
    {
        string folder = CloudFolder.Resolve(cloudDirectory, SerializationManager.Folder.Folder);
        var catalogue = AchievementCatalogue.Load(World.Content.PathOf(AchievementCatalogue.ContentPath));
        var settings = World.Settings;
        // The queue is registered with the world when absent, so later users of the service get
        // this same one.
        var disk = World.GetService<DiskQueue>();
        if (disk == null) World.SetService(disk = new DiskQueue());
        // The player name is passed as a function, so a name changed in the settings is seen the
        // next time the client asks for it.
        var services = new LocalGameServices(folder, catalogue, () => settings.GetString(ProfileSettings.PlayerName), new SignInPrompt(World) { AutoAnswer = promptAutoAnswer }, disk, DeviceOf(settings));
        // Set after construction because the callback needs the finished client to fill the
        // screen.
        services.ShowScreen = kind => ServicesScreen.Open(World, kind, services);
        Log.Info("game services: local services in " + folder);
        return services;
    }

    /// <summary>This data folder's name among the computers that share a cloud folder, made once and kept in the settings.</summary>
    private static string DeviceOf(Gorvale.Engine.Platform.SettingsStore settings)
    {
        // An empty setting means this data folder has no identifier yet.
        string device = settings.GetString(ProfileSettings.DeviceId);
        if (device.Length > 0) return device;
        device = Guid.NewGuid().ToString("N");
        settings.SetString(ProfileSettings.DeviceId, device);
        // Saved at once so that the next run finds the same identifier instead of making another.
        settings.Save();
        return device;
    }

    // ---- sign-in -------------------------------------------------------------------------

    public static CloudOperation SignIn(int signInMethod)
    {
        // The operation goes back to the caller straight away; the Authenticate callback finishes
        // it, possibly after this method has returned.
        var op = new CloudOperation();
        var services = platform;
        if (services == null)
        {
            op.Finish(Status.failed, "Failed to authenticated, err: " + SignInStatus.InternalError);
            return op;
        }
        // When already signed in, every method except 1 succeeds here without asking the client.
        // Method 1 always reaches Authenticate.
        if (services.IsAuthenticated && signInMethod != 1)
        {
            Log.Info("Already Authenticated");
            op.Finish(Status.success, "Logged in Successfully");
            return op;
        }
        services.Authenticate(signInMethod, result =>
        {
            if (result == SignInStatus.Success)
            {
                Log.Info("Logged in successfully");
                op.Finish(Status.success, "Logged in Successfully");
            }
            else
            {
                Log.Warning("Could not authenticate err: " + result);
                op.Finish(Status.failed, "Failed to authenticated, err: " + result);
            }
        });
        return op;
    }

    public static void SignOut() => platform?.SignOut();

    /// <summary>
    /// False before activation as well as when signed out.
    /// </summary>
    public static bool IsAuthenticated() => platform != null && platform.IsAuthenticated;

    public static string GetProfileName() => platform?.DisplayName ?? "";

    // ---- saved games ---------------------------------------------------------------------

    /// <summary>Reads the slot's cloud copy, merges it into the game state, fills <paramref name="sd"/> from the state and commits it.</summary>
    public static CloudOperation SaveToCloud(string saveName, SaveData sd)
    {
        // The caller's own object is attached to the operation and filled during the save, so it
        // should be left alone until the operation is done.
        var op = new CloudOperation { saveData = sd };
        var client = platform?.SavedGames;
        // Failing before RunForSlot means no slot is taken and nothing has to be released.
        if (client == null)
        {
            Log.Warning("No saved game client, saving locally instead");
            op.Finish(Status.failed, "No saved game client ");
            return op;
        }
        // This lambda runs only when the slot's turn comes, so the cloud copy is opened and the
        // game state read then, not when the save was requested.
        RunForSlot(saveName, op, () => client.OpenManual(saveName, CloudReadSource.NetworkOnly, ConflictResolver, (status, save) =>
        {
            if (status != CloudRequestStatus.Success || save == null)
            {
                op.Finish(Status.failed, "Failed to save to cloud, error: " + status);
                return;
            }
            client.ReadData(save, (_, bytes) =>
            {
                // Looked up inside the callback, because the game state may have gone while the
                // cloud copy was being read.
                var game = GameManager.instance;
                if (game == null)
                {
                    op.Finish(Status.failed, "Failed to save to cloud, error: no game state");
                    return;
                }
                var cloud = SaveDataJson.FromCloudBytes(bytes, "cloud copy of " + saveName);
                // The order matters: the cloud copy is merged into the game first, and only then
                // is sd filled from the game. Filling sd earlier would commit data without the
                // cloud's progress.
                game.RehydrateGameManagerWithSaveData(cloud, loadingFromCloudBeforeSave: true);
                game.PopulateSaveDataObjectWithGameManagerData(sd);
                var data = SaveDataJson.ToAscii(SaveDataJson.Write(sd));
                // The operation stays open until the commit answers, which keeps the slot held
                // through the whole read, merge and write.
                client.Commit(save, data, (commit, _) =>
                {
                    if (commit == CloudRequestStatus.Success) op.Finish(Status.success, "Successfully saved to cloud");
                    else op.Finish(Status.failed, "Failed to save to cloud, error: " + commit);
                });
            });
        }));
        return op;
    }

    /// <summary>Overwrites <paramref name="sd"/> from the slot's cloud copy; merging is the caller's step.</summary>
    public static CloudOperation LoadFromCloud(string saveName, SaveData sd)
    {
        // Unlike a save, this never touches GameManager; only sd changes.
        var op = new CloudOperation { saveData = sd };
        var client = platform?.SavedGames;
        if (client == null)
        {
            op.Finish(Status.failed, "Failed to retrieve save game data, error: no saved game client");
            return op;
        }
        // Queued with saves and deletes of the same slot, so a load requested after a save reads
        // what that save left behind.
        RunForSlot(saveName, op, () => client.OpenManual(saveName, CloudReadSource.NetworkOnly, ConflictResolver, (status, save) =>
        {
            if (status != CloudRequestStatus.Success || save == null)
            {
                op.Finish(Status.failed, "Failed to retrieve save game data, error: " + status);
                return;
            }
            client.ReadData(save, (_, bytes) =>
            {
                try { SaveDataJson.Read(SaveDataJson.FromAscii(bytes), sd); }
                catch (FormatException e) { Log.Warning("cloud copy of " + saveName + ": " + e.Message); }
                op.Finish(Status.success, "Successfully retrieved save game data");
            });
        }));
        return op;
    }

    public static CloudOperation DeleteFromCloud(string saveName)
    {
        var op = new CloudOperation();
        var client = platform?.SavedGames;
        if (client == null)
        {
            op.Finish(Status.failed, "No Saved Game Client found");
            return op;
        }
        // No resolver is passed, since the contents are not compared when the slot is to be
        // removed.
        RunForSlot(saveName, op, () => client.OpenAutomatic(saveName, CloudReadSource.CacheOrNetwork, (status, save) =>
        {
            if (status == CloudRequestStatus.Success && save != null)
            {
                client.Delete(save);
                op.Finish(Status.success, "Successfully deleted cloud save");
            }
            else
            {
                Log.Warning("Could not delete cloud save...");
                op.Finish(Status.failed, "Could not delete cloud save...");
            }
        }));
        return op;
    }

    /// <summary>Keeps the version with more purchased outfits, then more unlocked levels; a tie keeps <paramref name="unmerged"/>.</summary>
    public static void ConflictResolver(ICloudVersionChooser resolver, CloudSave original, byte[]? originalData, CloudSave unmerged, byte[]? unmergedData)
    {
        // A version without data loses to the other one; if both lack data, the original is
        // chosen.
        if (unmergedData == null) { resolver.Choose(original); return; }
        if (originalData == null) { resolver.Choose(unmerged); return; }
        var o = SaveDataJson.FromCloudBytes(originalData, "original version of " + original.name);
        var u = SaveDataJson.FromCloudBytes(unmergedData, "other version of " + unmerged.name);
        int cO = Purchased(o), cU = Purchased(u);
        // Outfits decide before levels are looked at: 3 purchased against 2 keeps the first, even
        // if the second has 10 levels unlocked against 4.
        if (cO != cU) { resolver.Choose(cO > cU ? original : unmerged); return; }
        int lO = Unlocked(o), lU = Unlocked(u);
        // Reached only with equal outfits. Levels 6 against 5 keep the original, while 5 against 5
        // fails the strict comparison and keeps the unmerged one.
        resolver.Choose(lO > lU ? original : unmerged);
    }

    private static int Purchased(SaveData d)
    {
        int n = 0;
        foreach (var c in d.cosmetics) if (c.purchased) n++;
        return n;
    }

    private static int Unlocked(SaveData d)
    {
        int n = 0;
        foreach (var l in d.levels) if (!l.locked) n++;
        return n;
    }

    /// <summary>Starts <paramref name="start"/> now or after the slot's running operations; the next one starts when <paramref name="op"/> is done.</summary>
    private static void RunForSlot(string saveName, CloudOperation op, Action start)
    {
        // An entry in the table means the slot is busy, even when its queue is empty. The new
        // operation then waits its turn in request order.
        if (SlotQueues.TryGetValue(saveName, out var waiting))
        {
            waiting.Enqueue(() => Begin(saveName, op, start));
            return;
        }
        // The entry goes in before the operation starts, so a request made from inside start for
        // the same slot queues up.
        SlotQueues[saveName] = new Queue<Action>();
        Begin(saveName, op, start);
    }

    /// <summary>
    /// Runs one operation that already owns the slot and arranges for the next to follow it.
    /// </summary>
    private static void Begin(string saveName, CloudOperation op, Action start)
    {
        isSaving = true;
        // An exception thrown directly by start finishes the operation as failed, otherwise the
        // slot would stay busy and its queue would never move.
        try { start(); }
        catch (Exception e)
        {
            Log.Error("game services: " + saveName + ": " + e);
            op.Finish(Status.failed, "Failed: " + e.Message);
        }
        // An operation that finished inside start had no whenDone yet, so the slot is passed on
        // here instead.
        if (op.isDone) { Next(saveName); return; }
        op.whenDone = () => Next(saveName);
    }

    /// <summary>
    /// Hands the slot to the longest-waiting operation, or frees it when none waits.
    /// </summary>
    private static void Next(string saveName)
    {
        // The entry can be missing after Reset cleared the table while an operation was still
        // running.
        if (!SlotQueues.TryGetValue(saveName, out var waiting)) return;
        if (waiting.Count == 0)
        {
            SlotQueues.Remove(saveName);
            // Other slots may still be busy: with two slots running, the first to end leaves a
            // count of 1 and the flag stays true.
            isSaving = SlotQueues.Count > 0;
            return;
        }
        // The dequeued action calls Begin. The entry stays in the table meanwhile, so new requests
        // line up behind it.
        waiting.Dequeue()();
    }

    // ---- achievements and leaderboard ----------------------------------------------------

    public static void UnlockAchievement(string achievement, bool reveal)
    {
        if (platform == null) { Log.Warning(achievement + " Failed to unlock"); return; }
        // Progress 0.0 only reveals the achievement, and 100.0 unlocks it.
        platform.ReportProgress(achievement, reveal ? 0.0 : 100.0, ok => Log.Info(achievement + (ok ? " Unlocked" : " Failed to unlock")));
    }

    public static void RevealAchievement(string achievement) => UnlockAchievement(achievement, reveal: true);

    public static void IncrementAchievement(string achievement, int steps)
    {
        if (platform == null) { Log.Warning(achievement + " Failed to increment"); return; }
        platform.IncrementAchievement(achievement, steps, ok => Log.Info(achievement + (ok ? " Incremented" : " Failed to increment")));
    }

    public static void PostScoreToLeaderboard(long score)
    {
        if (platform == null) { Log.Warning("Failed to post score to leaderboard"); return; }
        // The top-rank check waits for the score to be accepted; a rejected score can't earn the
        // achievement.
        platform.ReportScore(score, AchievementIds.leaderboard_leaderboard, ok =>
        {
            if (!ok) { Log.Warning("Failed to post score to leaderboard"); return; }
            Log.Info("Score posted to leaderboard");
            CheckKingOfKings(score);
        });
    }

    /// <summary>
    /// Unlocks the top-rank achievement when the given score matches or beats the rank 1 entry.
    /// </summary>
    public static void CheckKingOfKings(long highscore)
    {
        platform?.LoadScores(AchievementIds.leaderboard_leaderboard, scores =>
        {
            for (int i = 0; i < scores.Count; i++)
            {
                if (scores[i].rank != 1) continue;
                // Equality counts because the top entry may be the score just posted: 500 against
                // a listed 500 unlocks. An empty list, or one without rank 1, does nothing.
                if (highscore >= scores[i].value) UnlockAchievement(AchievementIds.achievement_king_of_kings, reveal: false);
                return;
            }
        });
    }

    public static void OpenAchievements() => platform?.ShowAchievements();

    public static void OpenLeaderBoard() => platform?.ShowLeaderboard();

    /// <summary>Forgets the services and the slot queues (tests, and a host that restarts the run).</summary>
    public static void Reset()
    {
        // With no client left, the next Awake activates a new one.
        platform = null;
        instance = null;
        SlotQueues.Clear();
        isSaving = false;
    }
}
