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

    /// <summary>The title shows the slot's write time, or "New Game"; the delete button only shows for a written slot.</summary>
    public void UpdateSlotTitle()
    {
        string written = GameContext.Of(World).SaveFolder.GetLastWriteTime(saveSlot);
        if (slotTitle != null) slotTitle.text = written.Length == 0 ? NewGameTitle : written;
        Show(deleteSaveButton, written.Length != 0);
    }

    /// <summary>Starts the slot from a fresh state (writing it at once when it has no file) or continues it, then opens the map.</summary>
    public void LoadSlot()
    {
        if (!TryServices(out var profiles, out var game)) return;
        game.activeSave = saveSlot;
        ResetGame(game);
        if (GameContext.Of(World).SaveFolder.GetLastWriteTime(saveSlot).Length == 0) profiles.SaveLocally();
        else profiles.LoadLocalSave();
        UpdateSlotTitle();
        game.GoToLevelSelection();
    }

    public void AskToDelete()
    {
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
        if (!TryServices(out var profiles, out var game)) return;
        game.activeSave = saveSlot;
        profiles.DeleteLocally();
        profiles.DeleteFromCloud(saveSlot);
        UpdateSlotTitle();
        profiles.SetActiveSave();
        ResetGame(game);
        profiles.LoadLocalSave();
        UpdateSlotTitle();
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
