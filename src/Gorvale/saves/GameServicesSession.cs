using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Saves;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>
/// Sign-in, a saved game per save slot, achievements and the leaderboard over the world's activated
/// game services. Operations on the same slot run one after another, so two saves never interleave
/// their read, merge and commit.
/// </summary>
public sealed class GameServicesSession
{
    private readonly GameContext _context;

    // Per slot, the operations waiting for the running one to finish.
    private readonly Dictionary<string, Queue<Action>> _slotQueues = new(StringComparer.Ordinal);

    public GameServicesSession(GameContext context) { _context = context; }

    /// <summary>Hands what the services hold in memory to their writer; returns at once.</summary>
    public void Flush() => _context.GameServicesClient?.Flush();

    /// <summary>True while a cloud operation on some slot is running or waiting.</summary>
    public bool IsSaving { get; private set; }

    // ---- sign-in -------------------------------------------------------------------------

    /// <summary>The message of a sign-in the player declined.</summary>
    public const string DeclinedMessage = "Declined";

    public CloudOperation SignIn(int signInMethod)
    {
        var op = new CloudOperation();
        var services = _context.GameServicesClient;
        if (services == null)
        {
            op.Finish(Status.failed, "Failed to authenticated, err: " + SignInStatus.InternalError);
            return op;
        }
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
            else if (result is SignInStatus.Canceled or SignInStatus.SignInRequired)
            {
                Log.Info("Not signed in: " + result);
                op.declined = true;
                op.Finish(Status.failed, DeclinedMessage);
            }
            else
            {
                Log.Warning("Could not authenticate err: " + result);
                op.Finish(Status.failed, "Failed to authenticated, err: " + result);
            }
        });
        return op;
    }

    public void SignOut() => _context.GameServicesClient?.SignOut();

    public bool IsAuthenticated() => _context.GameServicesClient != null && _context.GameServicesClient.IsAuthenticated;

    public string GetProfileName() => _context.GameServicesClient?.DisplayName ?? "";

    // ---- saved games ---------------------------------------------------------------------

    /// <summary>Reads the slot's cloud copy, merges it into the game state, fills <paramref name="sd"/> from the state and commits it.</summary>
    public CloudOperation SaveToCloud(string saveName, SaveData sd)
    {
        var op = new CloudOperation { saveData = sd };
        var client = _context.GameServicesClient?.SavedGames;
        if (client == null)
        {
            Log.Warning("No saved game client, saving locally instead");
            op.Finish(Status.failed, "No saved game client ");
            return op;
        }
        RunForSlot(saveName, op, () => client.OpenManual(saveName, CloudReadSource.NetworkOnly, ResolverFor(client), (status, save) =>
        {
            if (status != CloudRequestStatus.Success || save == null)
            {
                op.Finish(Status.failed, "Failed to save to cloud, error: " + status);
                return;
            }
            client.ReadData(save, (_, bytes) => MergeAndCommit(client, saveName, save, bytes, sd, op, attempt: 1));
        }));
        return op;
    }

    /// <summary>Commits beyond this many re-merges fail: another writer that never lets go.</summary>
    public const int MaxCommitAttempts = 8;

    /// <summary>
    /// Merges the cloud copy into the game state, fills <paramref name="sd"/> and commits it. When another
    /// writer moved the saved game since it was read, the stored version is merged in as well and the
    /// commit is tried again, so neither side's progress is lost.
    /// </summary>
    private void MergeAndCommit(ICloudSaves client, string saveName, CloudSave save, byte[] bytes, SaveData sd, CloudOperation op, int attempt)
    {
        // Whatever goes wrong, the save must end: its caller writes the local file only then.
        try { TryMergeAndCommit(client, saveName, save, bytes, sd, op, attempt); }
        catch (Exception e)
        {
            Log.Error("game services: the cloud save of " + saveName + " failed: " + e);
            op.Finish(Status.failed, "Failed to save to cloud, error: " + e.GetType().Name);
        }
    }

    private void TryMergeAndCommit(ICloudSaves client, string saveName, CloudSave save, byte[] bytes, SaveData sd, CloudOperation op, int attempt)
    {
        var game = _context.Game;
        if (game == null)
        {
            op.Finish(Status.failed, "Failed to save to cloud, error: no game state");
            return;
        }
        var cloud = SaveDataJson.FromCloudBytes(bytes, "cloud copy of " + saveName, out bool unreadable);
        if (unreadable)
        {
            Log.Error("game services: the cloud copy of " + saveName + " is not a save; it is kept aside before this save replaces it");
            client.KeepAside(save);
        }
        game.RehydrateGameManagerWithSaveData(cloud, loadingFromCloudBeforeSave: true);
        sd.levels.Clear(); sd.poops.Clear(); sd.cosmetics.Clear(); sd.otherMembers.Clear();
        game.PopulateSaveDataObjectWithGameManagerData(sd);
        var data = SaveDataJson.ToAscii(SaveDataJson.Write(sd));
        client.Commit(save, data, (commit, stored) =>
        {
            if (commit == CloudRequestStatus.Success) { op.Finish(Status.success, "Successfully saved to cloud"); return; }
            if (commit == CloudRequestStatus.Conflict && stored != null && attempt < MaxCommitAttempts)
            {
                Log.Warning("game services: conflict in saved game " + saveName + ": it changed while this save was made; stored version: " +
                            SaveDataMerge.Summary(SaveDataJson.FromCloudBytes(stored.data, "stored version of " + saveName)) +
                            "; this version: " + SaveDataMerge.Summary(sd) + "; merging both and committing again");
                MergeAndCommit(client, saveName, stored, stored.data, sd, op, attempt + 1);
                return;
            }
            op.Finish(Status.failed, "Failed to save to cloud, error: " + commit);
        });
    }

    /// <summary>Overwrites <paramref name="sd"/> from the slot's cloud copy; merging is the caller's step.</summary>
    public CloudOperation LoadFromCloud(string saveName, SaveData sd)
    {
        var op = new CloudOperation { saveData = sd };
        var client = _context.GameServicesClient?.SavedGames;
        if (client == null)
        {
            op.Finish(Status.failed, "Failed to retrieve save game data, error: no saved game client");
            return op;
        }
        RunForSlot(saveName, op, () => client.OpenManual(saveName, CloudReadSource.NetworkOnly, ResolverFor(client), (status, save) =>
        {
            if (status != CloudRequestStatus.Success || save == null)
            {
                op.Finish(Status.failed, "Failed to retrieve save game data, error: " + status);
                return;
            }
            client.ReadData(save, (_, bytes) =>
            {
                try { SaveDataJson.Read(SaveDataJson.FromAscii(bytes), sd); }
                catch (FormatException e)
                {
                    Log.Error("game services: the cloud copy of " + saveName + " is not a save (" + e.Message + "); it is kept aside");
                    client.KeepAside(save);
                }
                catch (Exception e)
                {
                    Log.Error("game services: the cloud copy of " + saveName + " could not be read: " + e);
                    op.Finish(Status.failed, "Failed to retrieve save game data, error: " + e.GetType().Name);
                    return;
                }
                op.Finish(Status.success, "Successfully retrieved save game data");
            });
        }));
        return op;
    }

    public CloudOperation DeleteFromCloud(string saveName)
    {
        var op = new CloudOperation();
        var client = _context.GameServicesClient?.SavedGames;
        if (client == null)
        {
            op.Finish(Status.failed, "No Saved Game Client found");
            return op;
        }
        RunForSlot(saveName, op, () => client.OpenAutomatic(saveName, CloudReadSource.CacheOrNetwork, (status, save) =>
        {
            if (status == CloudRequestStatus.Success && save != null)
            {
                client.Delete(save);
                op.Finish(Status.success, "Successfully deleted cloud save");
            }
            else
            {
                // Deleting a slot while not signed in is ordinary: there is no cloud copy to reach.
                if (_context.GameServicesClient?.IsAuthenticated == true) Log.Warning("Could not delete cloud save...");
                else Log.Info("Could not delete cloud save...");
                op.Finish(Status.failed, "Could not delete cloud save...");
            }
        }));
        return op;
    }

    private static CloudConflictCallback ResolverFor(ICloudSaves client)
        => (resolver, original, originalData, unmerged, unmergedData) => ConflictResolver(resolver, original, originalData, unmerged, unmergedData, client);

    /// <summary>
    /// Keeps the version with more purchased outfits, then more unlocked levels (a tie keeps
    /// <paramref name="unmerged"/>) for the fields that cannot be merged, and merges the other version's
    /// progress into it, so neither is lost. A version that is not a save is kept aside and the other wins.
    /// Every conflict is logged with both versions' summaries.
    /// </summary>
    public static void ConflictResolver(ICloudVersionChooser resolver, CloudSave original, byte[]? originalData, CloudSave unmerged, byte[]? unmergedData, ICloudSaves? client = null)
    {
        if (unmergedData == null) { Log.Warning("game services: conflict in saved game " + original.name + ": the other version has no data; keeping the stored one"); resolver.Choose(original); return; }
        if (originalData == null) { Log.Warning("game services: conflict in saved game " + original.name + ": the stored version has no data; keeping the other one"); resolver.Choose(unmerged); return; }
        var o = SaveDataJson.FromCloudBytes(originalData, "stored version of " + original.name, out bool oBad);
        var u = SaveDataJson.FromCloudBytes(unmergedData, "other version of " + unmerged.name, out bool uBad);
        if (oBad != uBad)
        {
            var bad = oBad ? original : unmerged;
            Log.Warning("game services: conflict in saved game " + original.name + ": the " + (oBad ? "stored" : "other") + " version is not a save and is kept aside; keeping the other");
            client?.KeepAside(new CloudSave(bad.name, bad.version, oBad ? originalData : unmergedData));
            resolver.Choose(oBad ? unmerged : original);
            return;
        }
        if (oBad)
        {
            // Neither is a save: keep the other aside; the stored one is kept aside when the save reads it.
            Log.Warning("game services: conflict in saved game " + original.name + ": neither version is a save; both are kept aside");
            client?.KeepAside(new CloudSave(unmerged.name, unmerged.version, unmergedData));
            resolver.Choose(original);
            return;
        }
        int cO = Purchased(o), cU = Purchased(u);
        int lO = Unlocked(o), lU = Unlocked(u);
        bool keepOriginal = cO != cU ? cO > cU : lO > lU;
        var chosen = keepOriginal ? original : unmerged;
        var merged = keepOriginal ? SaveDataMerge.Merge(o, u) : SaveDataMerge.Merge(u, o);
        Log.Warning("game services: conflict in saved game " + original.name + ": stored version: " + SaveDataMerge.Summary(o) + "; other version: " +
                    SaveDataMerge.Summary(u) + "; the " + (keepOriginal ? "stored" : "other") + " version's outfits and tutorial are kept and both versions' progress merged: " +
                    SaveDataMerge.Summary(merged));
        resolver.ChooseMerged(chosen, SaveDataJson.ToAscii(SaveDataJson.Write(merged)));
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
    private void RunForSlot(string saveName, CloudOperation op, Action start)
    {
        if (_slotQueues.TryGetValue(saveName, out var waiting))
        {
            waiting.Enqueue(() => Begin(saveName, op, start));
            return;
        }
        _slotQueues[saveName] = new Queue<Action>();
        Begin(saveName, op, start);
    }

    private void Begin(string saveName, CloudOperation op, Action start)
    {
        IsSaving = true;
        try { start(); }
        catch (Exception e)
        {
            Log.Error("game services: " + saveName + ": " + e);
            op.Finish(Status.failed, "Failed: " + e.Message);
        }
        if (op.isDone) { Next(saveName); return; }
        op.whenDone = () => Next(saveName);
    }

    private void Next(string saveName)
    {
        if (!_slotQueues.TryGetValue(saveName, out var waiting)) return;
        if (waiting.Count == 0)
        {
            _slotQueues.Remove(saveName);
            IsSaving = _slotQueues.Count > 0;
            return;
        }
        waiting.Dequeue()();
    }

    // ---- achievements and leaderboard ----------------------------------------------------

    public void UnlockAchievement(string achievement, bool reveal)
    {
        if (_context.GameServicesClient == null) { Log.Warning(achievement + " Failed to unlock"); return; }
        _context.GameServicesClient.ReportProgress(achievement, reveal ? 0.0 : 100.0, ok => Log.Info(achievement + (ok ? " Unlocked" : " Failed to unlock")));
    }

    public void RevealAchievement(string achievement) => UnlockAchievement(achievement, reveal: true);

    public void IncrementAchievement(string achievement, int steps)
    {
        if (_context.GameServicesClient == null) { Log.Warning(achievement + " Failed to increment"); return; }
        _context.GameServicesClient.IncrementAchievement(achievement, steps, ok => Log.Info(achievement + (ok ? " Incremented" : " Failed to increment")));
    }

    public void PostScoreToLeaderboard(long score)
    {
        var client = _context.GameServicesClient;
        if (client == null) { Log.Warning("Failed to post score to leaderboard"); return; }
        // A player who said "not now" to signing in still wins levels: no warning for every win.
        bool signedIn = client.IsAuthenticated;
        client.ReportScore(score, AchievementIds.leaderboard_leaderboard, ok =>
        {
            if (!ok)
            {
                if (signedIn) Log.Warning("Failed to post score to leaderboard");
                else Log.Info("Failed to post score to leaderboard");
                return;
            }
            Log.Info("Score posted to leaderboard");
            CheckKingOfKings(score);
        });
    }

    public void CheckKingOfKings(long highscore)
    {
        _context.GameServicesClient?.LoadScores(AchievementIds.leaderboard_leaderboard, scores =>
        {
            for (int i = 0; i < scores.Count; i++)
            {
                if (scores[i].rank != 1) continue;
                if (highscore >= scores[i].value) UnlockAchievement(AchievementIds.achievement_king_of_kings, reveal: false);
                return;
            }
        });
    }

    public void OpenAchievements() => _context.GameServicesClient?.ShowAchievements();

    public void OpenLeaderBoard() => _context.GameServicesClient?.ShowLeaderboard();
}
