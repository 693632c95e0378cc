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
        RunForSlot(saveName, op, () => client.OpenManual(saveName, CloudReadSource.NetworkOnly, ConflictResolver, (status, save) =>
        {
            if (status != CloudRequestStatus.Success || save == null)
            {
                op.Finish(Status.failed, "Failed to save to cloud, error: " + status);
                return;
            }
            client.ReadData(save, (_, bytes) =>
            {
                var game = _context.Game;
                if (game == null)
                {
                    op.Finish(Status.failed, "Failed to save to cloud, error: no game state");
                    return;
                }
                var cloud = SaveDataJson.FromCloudBytes(bytes, "cloud copy of " + saveName);
                game.RehydrateGameManagerWithSaveData(cloud, loadingFromCloudBeforeSave: true);
                game.PopulateSaveDataObjectWithGameManagerData(sd);
                var data = SaveDataJson.ToAscii(SaveDataJson.Write(sd));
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
    public CloudOperation LoadFromCloud(string saveName, SaveData sd)
    {
        var op = new CloudOperation { saveData = sd };
        var client = _context.GameServicesClient?.SavedGames;
        if (client == null)
        {
            op.Finish(Status.failed, "Failed to retrieve save game data, error: no saved game client");
            return op;
        }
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
                Log.Warning("Could not delete cloud save...");
                op.Finish(Status.failed, "Could not delete cloud save...");
            }
        }));
        return op;
    }

    /// <summary>Keeps the version with more purchased outfits, then more unlocked levels; a tie keeps <paramref name="unmerged"/>.</summary>
    public static void ConflictResolver(ICloudVersionChooser resolver, CloudSave original, byte[]? originalData, CloudSave unmerged, byte[]? unmergedData)
    {
        if (unmergedData == null) { resolver.Choose(original); return; }
        if (originalData == null) { resolver.Choose(unmerged); return; }
        var o = SaveDataJson.FromCloudBytes(originalData, "original version of " + original.name);
        var u = SaveDataJson.FromCloudBytes(unmergedData, "other version of " + unmerged.name);
        int cO = Purchased(o), cU = Purchased(u);
        if (cO != cU) { resolver.Choose(cO > cU ? original : unmerged); return; }
        int lO = Unlocked(o), lU = Unlocked(u);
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
        if (_context.GameServicesClient == null) { Log.Warning("Failed to post score to leaderboard"); return; }
        _context.GameServicesClient.ReportScore(score, AchievementIds.leaderboard_leaderboard, ok =>
        {
            if (!ok) { Log.Warning("Failed to post score to leaderboard"); return; }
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
