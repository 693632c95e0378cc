using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;
using Gorvale.Services;

namespace Gorvale.Saves;

/// <summary>
/// The one service that loads, saves and deletes progress, locally and in the cloud, and signs the player
/// in and out of the game services. When "GlobalUI" is announced it binds its notices, picks the most
/// recently written slot, loads it, signs in (asking at most once) and merges the slot's cloud copy.
/// Every step is announced through the events below, with a status and a message.
/// </summary>
public sealed class ProfileManager : PersistentManager<ProfileManager>, IProfileManager
{
    public const string GlobalUIScene = "GlobalUI";
    public const string DefaultSlot = "Slot1";

    public event Action<Status, string>? onLocalLoad, onLocalSave, onLocalDelete, onCloudLoad, onCloudSave, onCloudDelete, onCloudSignIn, onCloudSignOut;

    /// <summary>Raised with the slot's name when its save file exists but cannot be read; it is then kept and never written over.</summary>
    public event Action<string>? onSaveUnreadable;

    /// <summary>Raised with a message the player must read: a save recovered from its backups or kept aside, a services file that cannot be read.</summary>
    public event Action<string>? onProblem;

    private readonly List<string> _untold = new();

    /// <summary>Tells the player <paramref name="text"/> on the notices; kept until the notices are bound when they are not yet.</summary>
    public void TellPlayer(string text)
    {
        Log.Warning("profiles: telling the player: " + text);
        if (onProblem == null) { _untold.Add(text); return; }
        onProblem(text);
    }

    /// <summary>Hands what was to be told before anyone listened to the listener that just bound.</summary>
    public void TellUntold()
    {
        if (onProblem == null) return;
        var untold = _untold.ToArray();
        _untold.Clear();
        foreach (var text in untold) onProblem(text);
    }

    /// <summary>Raised when the active slot is chosen: true when no slot has a save.</summary>
    public event Action<bool>? onNoSaves;

    /// <summary>Raised when the manager goes (its notices unbind).</summary>
    public event Action? onDestroy;

    public Flow.UIController? UIController;
    [Setting] public string saveName = "data";
    public string profileName = "";
    public string purpose = "Profile manager is a singleton which is used to handle everything profile and save related, whether it be local or cloud.";

    private Action<string>? _onUILoaded;

    private GameManager? Game => Context.Game;

    /// <summary>The active slot, "Slot1" until one is chosen.</summary>
    public string ActiveSlot => Game?.activeSave is { Length: > 0 } slot ? slot : DefaultSlot;

    protected override void OnRegistered()
    {
        Context.Serve<IProfileManager>(this);
        _onUILoaded = BindToUI;
        Context.Flow.UILoaded += _onUILoaded;
    }

    protected override void OnUnregistered()
    {
        if (_onUILoaded != null) Context.Flow.UILoaded -= _onUILoaded;
        onDestroy?.Invoke();
    }

    /// <summary>Start-up, once "GlobalUI" is announced.</summary>
    public void BindToUI(string scene)
    {
        if (scene != GlobalUIScene) return;
        if (_onUILoaded != null) Context.Flow.UILoaded -= _onUILoaded;
        UIController = GameContext.Of(World).Served<Flow.UIController>();
        var notices = GameContext.Of(World).Served<ProfileUI>();
        if (notices != null) notices.BindProfileManagerUI(this);
        else Log.Warning("profiles: no profile notices in " + GlobalUIScene + "; sign-in and saving notices stay hidden");
        SetActiveSave();
        LoadLocalSave();
        if (World.Settings.GetInt(ProfileSettings.SignInAnswer) == ProfileSettings.Declined)
        {
            // The player said no before: no question and no failure notice at every start.
            Log.Info("profiles: playing offline, as the player chose; the profile panel signs in");
            Game?.InitialGameDataLoaded();
        }
        else SignIntoPlayServiceAndLoadCloudSaveData(2);
    }

    public void SetActiveSave()
    {
        var game = Game;
        if (game == null) { Log.Warning("profiles: no game state to choose a slot for"); return; }
        ChooseActive(game, SaveSlots.MostRecent(game.saves, Context.SaveFolder.GetLastWriteTime));
    }

    /// <summary><see cref="SetActiveSave"/> with the slots' write times read on the disk worker; <paramref name="then"/> runs once the slot is chosen.</summary>
    public void SetActiveSaveLater(Action? then = null)
    {
        var game = Game;
        if (game == null) { Log.Warning("profiles: no game state to choose a slot for"); then?.Invoke(); return; }
        var slots = game.saves.ToArray();
        Context.SaveFolder.LastWriteTimesLater(slots, times =>
        {
            ChooseActive(game, SaveSlots.MostRecent(slots, slot => times[Array.IndexOf(slots, slot)]), slots);
            then?.Invoke();
        });
    }

    private void ChooseActive(GameManager game, int best, IReadOnlyList<string>? slots = null)
    {
        slots ??= game.saves;
        if (best < 0)
        {
            onNoSaves?.Invoke(true);
            game.activeSave = DefaultSlot;
            Log.Info("profiles: no slot has a save; active slot " + DefaultSlot);
        }
        else
        {
            onNoSaves?.Invoke(false);
            game.activeSave = slots[best];
            Log.Info("profiles: active slot " + game.activeSave + ", the most recently written");
        }
    }

    public void LoadLocalSave()
    {
        var record = new SaveData();
        ApplyLocalLoad(Game != null && Context.SaveFolder.LocalLoad(ActiveSlot, record), record, ActiveSlot);
    }

    /// <summary>Loads the active slot with the file read on the disk worker (after any save queued before it); <paramref name="then"/> runs once it is in.</summary>
    public void LoadLocalSave(Action then)
    {
        if (Game == null) { ApplyLocalLoad(false, null, ActiveSlot); then(); return; }
        string slot = ActiveSlot;
        Context.SaveFolder.LocalLoadLater(slot, (ok, record) =>
        {
            ApplyLocalLoad(ok, record, slot);
            then();
        });
    }

    private void ApplyLocalLoad(bool ok, SaveData? record, string slot)
    {
        if (Context.SaveFolder.TakeNotice(slot) is { } notice) TellPlayer(notice);
        if (ok && Game != null && record != null)
        {
            Game.RehydrateGameManagerWithSaveData(record, loadingFromCloudBeforeSave: false);
            Log.Info("profiles: loaded " + slot + " from its local file");
            onLocalLoad?.Invoke(Status.success, "Successfully loaded from local file");
        }
        else
        {
            Log.Info("profiles: no local save loaded for " + slot);
            onLocalLoad?.Invoke(Status.failed, "Something went wrong during local load, check logs for more info");
            if (Context.SaveFolder.IsUnreadable(slot)) onSaveUnreadable?.Invoke(slot);
        }
    }

    public void SaveLocally()
    {
        var record = new SaveData();
        Game?.PopulateSaveDataObjectWithGameManagerData(record);
        ReportLocalSave(Game != null && Context.SaveFolder.LocalSave(ActiveSlot, record));
    }

    /// <summary>Writes the active slot on the disk worker; <paramref name="then"/> runs once the outcome is reported.</summary>
    public void SaveLocally(Action then)
    {
        if (Game == null) { ReportLocalSave(false); then(); return; }
        var record = new SaveData();
        Game.PopulateSaveDataObjectWithGameManagerData(record);
        Context.SaveFolder.LocalSaveLater(ActiveSlot, record, ok =>
        {
            ReportLocalSave(ok);
            then();
        });
    }

    private void ReportLocalSave(bool ok)
    {
        if (ok) onLocalSave?.Invoke(Status.success, "Successfully saved locally");
        else onLocalSave?.Invoke(Status.failed, "Failed to save locally");
    }

    public void DeleteLocally() => ReportLocalDelete(Context.SaveFolder.LocalDelete(ActiveSlot));

    /// <summary>Deletes the active slot's file on the disk worker, in order with its writes; <paramref name="then"/> runs once it is reported.</summary>
    public void DeleteLocally(Action then) => Context.SaveFolder.LocalDeleteLater(ActiveSlot, ok =>
    {
        ReportLocalDelete(ok);
        then();
    });

    private void ReportLocalDelete(bool ok) =>
        onLocalDelete?.Invoke(ok ? Status.success : Status.failed, ok ? "Deleted local save" : "Failed to delete local save");

    /// <summary>Merges the cloud copy, commits the merged state, then writes the local file whatever the cloud said.</summary>
    public void SaveToCloud() => StartCoroutine(SaveToCloudRoutine());

    /// <summary>Cloud saves started and not yet ended with their local write; a host quitting right after a win waits for 0.</summary>
    public int SavesInFlight { get; private set; }

    public IEnumerator SaveToCloudRoutine()
    {
        string slot = ActiveSlot;
        SavesInFlight++;
        try
        {
            onCloudSave?.Invoke(Status.started, "Started");
            var record = new SaveData();
            var op = Context.PlayServices.SaveToCloud(slot, record);
            yield return op;
            Log.Info("profiles: cloud save of " + slot + " " + op.status + ": " + op.message);
            onCloudSave?.Invoke(op.status, op.message);
            // The file is written off the game thread; the save counts as in flight until it is.
            var snapshot = new SaveData();
            Game?.PopulateSaveDataObjectWithGameManagerData(snapshot);
            var write = Game != null ? Context.SaveFolder.LocalSaveLater(ActiveSlot, snapshot) : null;
            while (write != null && !write.IsDone) yield return null;
            ReportLocalSave(write != null && write.Succeeded);
        }
        finally { SavesInFlight--; }
    }

    public void DeleteFromCloud() => StartCoroutine(DeleteFromCloudRoutine(ActiveSlot));

    /// <summary>Deletes one slot's cloud copy, so the next save cannot merge the deleted progress back.</summary>
    public void DeleteFromCloud(string slot) => StartCoroutine(DeleteFromCloudRoutine(slot));

    public IEnumerator DeleteFromCloudRoutine() => DeleteFromCloudRoutine(ActiveSlot);

    public IEnumerator DeleteFromCloudRoutine(string slot)
    {
        onCloudDelete?.Invoke(Status.started, "Started");
        var op = Context.PlayServices.DeleteFromCloud(slot);
        yield return op;
        onCloudDelete?.Invoke(op.status, op.message);
    }

    /// <summary>
    /// Deletes every slot, its local file and its cloud copy, and starts the game state afresh. The files go
    /// on the disk worker; the fresh state and the new active slot follow once they are gone, then <paramref name="then"/>.
    /// </summary>
    public void DeleteAllProfileData(Action? then = null)
    {
        var game = Game;
        var slots = game != null && game.saves.Count > 0 ? new List<string>(game.saves) : new List<string> { ActiveSlot };
        Context.SaveFolder.LocalDeleteAllLater(slots, ok =>
        {
            onLocalDelete?.Invoke(ok ? Status.success : Status.failed, ok ? "Deleted every local save" : "Failed to delete a local save");
            game?.InitializeGameManagerData();
            SetActiveSaveLater(then);
        });
        for (int i = 0; i < slots.Count; i++) DeleteFromCloud(slots[i]);
    }

    public Coroutine SignIntoPlayServiceAndLoadCloudSaveData(int signInType) => StartCoroutine(SignInAndLoad(signInType));

    private IEnumerator SignInAndLoad(int signInType)
    {
        onCloudSignIn?.Invoke(Status.started, "Started");
        Log.Info("profiles: signing in (sign-in type " + signInType + ")");
        var signIn = Context.PlayServices.SignIn(signInType);
        yield return signIn;
        Log.Info("profiles: sign-in " + signIn.status + ": " + signIn.message);
        if (signIn.status == Status.success) RememberAnswer(ProfileSettings.SignedIn);
        else if (signIn.declined) RememberAnswer(ProfileSettings.Declined);
        onCloudSignIn?.Invoke(signIn.status, signIn.message);
        if (signIn.status != Status.success)
        {
            Game?.InitialGameDataLoaded();
            yield break;
        }
        var record = new SaveData();
        var load = Context.PlayServices.LoadFromCloud(ActiveSlot, record);
        yield return load;
        Log.Info("profiles: cloud load of " + ActiveSlot + " " + load.status + ": " + load.message + "; merging " + record.levels.Count + " levels");
        Game?.RehydrateGameManagerWithSaveData(record, loadingFromCloudBeforeSave: false);
        Game?.InitialGameDataLoaded();
        onCloudLoad?.Invoke(load.status, load.message);
    }

    private void RememberAnswer(int answer)
    {
        if (World.Settings.GetInt(ProfileSettings.SignInAnswer) == answer) return;
        World.Settings.SetInt(ProfileSettings.SignInAnswer, answer);
        World.Settings.Save();
    }

    public void SignOutOfPlayService()
    {
        onCloudSignOut?.Invoke(Status.started, "Started");
        RememberAnswer(ProfileSettings.Declined);
        Context.PlayServices.SignOut();
        onCloudSignOut?.Invoke(Status.success, "Finished");
    }

    public string GetProfileName() => Context.PlayServices.GetProfileName();
}
