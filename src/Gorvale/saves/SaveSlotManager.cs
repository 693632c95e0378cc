using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Saves;

/// <summary>
/// One save slot's buttons on the saves panel: start or continue the slot (its title is the slot's last
/// write time, or "New Game"), and delete it after a confirmation. Deleting removes only the local file.
/// </summary>
public sealed class SaveSlotManager : Component
{
    public const string NewGameTitle = "New Game";

    [Setting] public string saveSlot = ProfileManager.DefaultSlot;
    [Setting] public Button? loadButton { get; set; }
    [Setting] public Button? deleteSaveButton { get; set; }
    [Setting] public Button? confirmDeleteButton { get; set; }
    [Setting] public Button? cancelDeleteButton { get; set; }
    [Setting] public Text? slotTitle { get; set; }

    private Action? _load, _delete, _confirm, _cancel;

    protected override void OnEnable()
    {
        _load ??= LoadSlot;
        _delete ??= AskToDelete;
        _confirm ??= ConfirmDelete;
        _cancel ??= CancelDelete;
        loadButton?.onClick.AddListener(_load);
        deleteSaveButton?.onClick.AddListener(_delete);
        confirmDeleteButton?.onClick.AddListener(_confirm);
        cancelDeleteButton?.onClick.AddListener(_cancel);
        UpdateSlotTitle();
    }

    protected override void OnDisable()
    {
        loadButton?.onClick.RemoveListener(_load!);
        deleteSaveButton?.onClick.RemoveListener(_delete!);
        confirmDeleteButton?.onClick.RemoveListener(_confirm!);
        cancelDeleteButton?.onClick.RemoveListener(_cancel!);
    }

    public const string LoadingTitle = "Loading...";
    public const string DeletingTitle = "Deleting...";

    // A slot action waiting for the disk: its button says so and no slot takes another click meanwhile.
    private bool _busy;

    /// <summary>True while this slot waits for the disk to answer a load or delete.</summary>
    public bool IsBusy => _busy;

    public const string InUse = "in use";

    /// <summary>
    /// The title shows the slot's write time in the player's own way of writing dates, whether it is the
    /// slot in use, and its progress (levels won, stars), or "New Game"; the delete button only shows for a
    /// written slot. The time and the save are read on the disk worker.
    /// </summary>
    public void UpdateSlotTitle()
    {
        var folder = GameContext.Of(World).SaveFolder;
        folder.LastWriteTimesLater(new[] { saveSlot }, times =>
        {
            if (_busy) return;
            string written = times[0];
            ShowTitle(written, null);
            if (written.Length == 0) return;
            folder.LocalLoadLater(saveSlot, (ok, record) => { if (!_busy) ShowTitle(written, ok ? record : null); });
        });
    }

    private void ShowTitle(string written, SaveData? progress)
    {
        if (slotTitle != null) slotTitle.text = written.Length == 0 ? NewGameTitle : TitleOf(written, progress, IsActive);
        Show(deleteSaveButton, written.Length != 0);
    }

    private bool IsActive => GameContext.Of(World).Game?.activeSave == saveSlot;

    /// <summary>"3 Jan 2027, 16:05 · in use" over "5 levels won, 12 stars".</summary>
    public static string TitleOf(string written, SaveData? progress, bool active, string? locale = null)
    {
        // The folder writes the time in the game's own fixed culture; the player reads it in theirs.
        string when = DateTime.TryParse(written, System.Globalization.CultureInfo.CurrentCulture, System.Globalization.DateTimeStyles.None, out var time)
            ? PlayerDates.Format(time, locale ?? PlayerDates.SystemLocale()) : written;
        string title = active ? when + " \u00b7 " + InUse : when;
        if (progress == null) return title;
        int won = 0, stars = 0;
        foreach (var level in progress.levels)
        {
            if (level.damaged) continue;
            if (level.highscore > 0) won++;
            stars += level.stars;
        }
        return title + "\n" + won + (won == 1 ? " level won, " : " levels won, ") + stars + (stars == 1 ? " star" : " stars");
    }

    /// <summary>Starts the slot from a fresh state (writing it at once when it has no file) or continues it, then opens the map once the disk has answered.</summary>
    public void LoadSlot()
    {
        if (AnySlotBusy() || !TryServices(out var profiles, out var game)) return;
        Begin(LoadingTitle);
        game.activeSave = saveSlot;
        ResetGame(game);
        GameContext.Of(World).SaveFolder.LastWriteTimesLater(new[] { saveSlot }, times =>
        {
            if (times[0].Length == 0) profiles.SaveLocally(Opened);
            else profiles.LoadLocalSave(Opened);
        });

        void Opened()
        {
            End();
            game.GoToLevelSelection();
        }
    }

    public void AskToDelete()
    {
        if (_busy) return;
        Show(loadButton, false);
        Show(deleteSaveButton, false);
        Show(confirmDeleteButton, true);
        Show(cancelDeleteButton, true);
    }

    public void CancelDelete()
    {
        Show(loadButton, true);
        Show(deleteSaveButton, true);
        Show(confirmDeleteButton, false);
        Show(cancelDeleteButton, false);
    }

    /// <summary>Deletes the slot's local file, then the most recent remaining slot becomes active and is loaded into a fresh state.</summary>
    public void ConfirmDelete()
    {
        Show(loadButton, true);
        Show(deleteSaveButton, false);
        Show(confirmDeleteButton, false);
        Show(cancelDeleteButton, false);
        if (AnySlotBusy() || !TryServices(out var profiles, out var game)) { UpdateSlotTitle(); return; }
        Begin(DeletingTitle);
        game.activeSave = saveSlot;
        // Each step is queued behind the one before, so the delete never races a write and the load sees it.
        profiles.DeleteLocally(() =>
        {
            profiles.DeleteFromCloud(saveSlot);
            profiles.SetActiveSaveLater(() =>
            {
                ResetGame(game);
                profiles.LoadLocalSave(End);
            });
        });
    }

    private void Begin(string title)
    {
        _busy = true;
        if (slotTitle != null) slotTitle.text = title;
        if (loadButton != null) loadButton.interactable = false;
        if (deleteSaveButton != null) deleteSaveButton.interactable = false;
    }

    private void End()
    {
        _busy = false;
        if (loadButton != null) loadButton.interactable = true;
        if (deleteSaveButton != null) deleteSaveButton.interactable = true;
        UpdateSlotTitle();
    }

    private bool AnySlotBusy()
    {
        foreach (var slot in World.FindObjectsOfType<SaveSlotManager>())
            if (slot._busy) return true;
        return false;
    }

    private static void ResetGame(GameManager game)
    {
        game.lastLevelSelectedIndex = -1;
        game.InitializeGameManagerData();
    }

    private bool TryServices(out ProfileManager profiles, out GameManager game)
    {
        profiles = GameContext.Of(World).ProfileManager!;
        game = GameContext.Of(World).Game!;
        if (profiles != null && game != null) return true;
        Log.Warning("SaveSlotManager " + saveSlot + ": no profile manager or game state");
        return false;
    }

    private static void Show(Button? button, bool visible) => button?.GameObject.SetActive(visible);
}
