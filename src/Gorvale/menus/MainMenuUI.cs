/*
 * Runs the main menu's buttons and panels and keeps them in step with saves, unlocks and sign-in.
 * Awake registers the component, subscribes to the profile events and buttons and prepares the two
 * scroll sequences; MainMenuManager then calls Bind, which shows the main panel and reads the
 * current state. After that, profile events and click handlers refresh the play label, the outfits
 * button and the sign-in panels. The manager's onDestroy ends the binding and unloads the
 * interface scene, while OnDestroy undoes what Awake subscribed.
 */
using Gorvale.Analytics;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Flow;
using Gorvale.Saves;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>
/// The main menu's interface: play or continue, outfits, settings, the save slots, delete all saves with
/// its confirmation, sign-in state with the leaderboard and achievements, the analytics consent question,
/// credits and quit. Unbinds and unloads its own scene when the menu goes.
/// </summary>
public sealed class MainMenuUI : Component, IConsentPanel, IUpdatable
{
    public const string NewGameLabel = "New Game";
    public const string ContinueLabel = "Continue";

    [Setting] public Button? playButton { get; set; }
    [Setting] public Button? exitButton { get; set; }
    [Setting] public Button? cosmeticsButton { get; set; }
    [Setting] public Button? deleteSavesButton { get; set; }
    [Setting] public Button? confirmDeleteButton { get; set; }
    [Setting] public Button? cancelDeleteButton { get; set; }
    [Setting] public Button? settingsButton { get; set; }
    [Setting] public Button? savesButton { get; set; }
    [Setting] public Button? creditsButton { get; set; }
    [Setting] public Button? optInButton { get; set; }
    [Setting] public Button? optOutButton { get; set; }
    [Setting] public GameObject? mainPanel { get; set; }
    [Setting] public GameObject? confirmDeletePanel { get; set; }
    [Setting] public GameObject? PIPLOptInPanel { get; set; }
    [Setting] public GameObject? PIPLOptInScrollPanel { get; set; }
    [Setting] public GameObject? scrollPanel { get; set; }
    [Setting] public GameObject? profilePanel { get; set; }
    [Setting] public GameObject? leaderboardAndAchievementsPanel { get; set; }
    [Setting] public GameObject? signInText { get; set; }
    [Setting] public GameObject? settingsPanel { get; set; }
    [Setting] public GameObject? savesPanel { get; set; }
    [Setting] public Text? betaVersion { get; set; }
    /// <summary>The scene the credits button opens.</summary>
    [Setting] public string creditsScene { get; set; } = "Credits";
    /// <summary>The outfits screen's scene.</summary>
    [Setting] public string cosmeticsScene { get; set; } = "Cosmetics";
    /// <summary>
    /// Null before Bind and again once the manager has gone. The outfits button's visibility is not
    /// worked out while this is null.
    /// </summary>
    public MainMenuManager? boundMainMenuManager;
    public ISceneLoader? sceneLoader;

    public Sequence? _SConfirmDeletePanel { get; private set; }
    public Sequence? _SPiplOptInPanel { get; private set; }

    private readonly Action<Status, string> _onCloudLoad, _onLocalLoad, _onDelete, _onSignIn, _onSignOut;
    private readonly Action<bool> _onNoSaves;
    private readonly Action _play, _cosmetics, _exit, _showDelete, _confirmDelete, _cancelDelete, _settings, _saves, _credits, _optIn, _optOut, _managerDestroyed;
    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the very instance it subscribed to.
    /// </summary>
    private ProfileManager? _profiles;
    private Input.InputControls? _controls;
    /// <summary>
    /// Has to be stored because it is built from a lambda: a second lambda written in OnDestroy
    /// would not equal it, and the removal would take nothing away.
    /// </summary>
    private readonly Action<Engine.Input.InputAction.CallbackContext> _escape;

    public MainMenuUI()
    {
        _onCloudLoad = OnCloudSaveLoad;
        _onLocalLoad = OnLocalLoad;
        _onDelete = OnCloudSaveDelete;
        _onSignIn = OnCloudSignIn;
        _onSignOut = OnCloudSignOut;
        _onNoSaves = OnNoSaves;
        _play = PlayGame;
        _cosmetics = OpenCosmetics;
        _exit = ExitGame;
        _showDelete = ShowDeleteSavesPanel;
        _confirmDelete = ConfirmDeleteSaves;
        _cancelDelete = CancelDeleteSaves;
        _settings = OpenSettings;
        _saves = OpenSaves;
        _credits = OpenCredits;
        _optIn = OptInButton;
        _optOut = OptOutButton;
        _managerDestroyed = OnMainMenuManagerDestroy;
        _escape = _ => EscapePressed();
    }

    private GameContext Services => GameContext.Of(World);

    protected override void Awake()
    {
        // Registered in Awake because MainMenuManager.BindToUI finds this component through
        // Served, and without that entry Bind is not reached.
        GameContext.Of(World).Serve(this);
        GameContext.Of(World).Serve<IConsentPanel>(this);
        _profiles = GameContext.Of(World).ProfileManager;
        if (_profiles != null)
        {
            _profiles.onCloudLoad += _onCloudLoad;
            _profiles.onLocalLoad += _onLocalLoad;
            _profiles.onCloudDelete += _onDelete;
            // Local and cloud deletions share one handler, so either kind refreshes the outfits
            // button and the play label.
            _profiles.onLocalDelete += _onDelete;
            _profiles.onNoSaves += _onNoSaves;
            _profiles.onCloudSignIn += _onSignIn;
            _profiles.onCloudSignOut += _onSignOut;
        }
        playButton?.onClick.AddListener(_play);
        exitButton?.onClick.AddListener(_exit);
        cosmeticsButton?.onClick.AddListener(_cosmetics);
        deleteSavesButton?.onClick.AddListener(_showDelete);
        confirmDeleteButton?.onClick.AddListener(_confirmDelete);
        cancelDeleteButton?.onClick.AddListener(_cancelDelete);
        settingsButton?.onClick.AddListener(_settings);
        savesButton?.onClick.AddListener(_saves);
        creditsButton?.onClick.AddListener(_credits);
        optInButton?.onClick.AddListener(_optIn);
        optOutButton?.onClick.AddListener(_optOut);
        _SConfirmDeletePanel = ScrollIn(confirmDeletePanel, scrollPanel);
        _SPiplOptInPanel = ScrollIn(PIPLOptInPanel, PIPLOptInScrollPanel);
        // The four panels start closed whatever state the scene gives them; their own open methods
        // switch them on.
        confirmDeletePanel?.SetActive(false);
        PIPLOptInPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        savesPanel?.SetActive(false);
        // Checked once here, so a game without the credits scene offers no button leading to it.
        // The outfits button depends on unlocks too and is checked again on each refresh.
        if (creditsButton != null && !World.Content.SceneExists(creditsScene)) creditsButton.GameObject.SetActive(false);
        // This component owns its own set of controls, which is why OnDestroy disables and
        // disposes it.
        _controls = new Input.InputControls(GameContext.Of(World).Input, World.Content);
        _controls.CameraDrag.Escape.performed += _escape;
        _controls.CameraDrag.Escape.Enable();
    }

    /// <summary>Escape backs out of whatever the menu has open: settings, the save slots, the delete question.</summary>
    private void EscapePressed()
    {
        // Escape on the settings is their Back: what was changed is kept.
        if (settingsPanel is { ActiveSelf: true })
        {
            // Invoking the click runs the button's own listeners, as a press would. Without a
            // Settings component or a back button, the panel is only hidden.
            if (settingsPanel.GetComponent<Settings>()?.backButton is { } back) back.onClick.Invoke();
            else HideSettings();
        }
        else if (savesPanel is { ActiveSelf: true }) HideSaves();
        else if (confirmDeletePanel is { ActiveSelf: true }) CancelDeleteSaves();
    }

    protected override void Start()
    {
        sceneLoader = Services.SceneLoader;
        Services.Audio.PlayMainTheme();
        if (betaVersion != null) betaVersion.text = "v" + AppVersion.Text;
    }

    protected override void OnDestroy()
    {
        if (_profiles != null)
        {
            _profiles.onCloudLoad -= _onCloudLoad;
            _profiles.onLocalLoad -= _onLocalLoad;
            _profiles.onCloudDelete -= _onDelete;
            _profiles.onLocalDelete -= _onDelete;
            _profiles.onNoSaves -= _onNoSaves;
            _profiles.onCloudSignIn -= _onSignIn;
            _profiles.onCloudSignOut -= _onSignOut;
        }
        playButton?.onClick.RemoveListener(_play);
        exitButton?.onClick.RemoveListener(_exit);
        cosmeticsButton?.onClick.RemoveListener(_cosmetics);
        deleteSavesButton?.onClick.RemoveListener(_showDelete);
        confirmDeleteButton?.onClick.RemoveListener(_confirmDelete);
        cancelDeleteButton?.onClick.RemoveListener(_cancelDelete);
        settingsButton?.onClick.RemoveListener(_settings);
        savesButton?.onClick.RemoveListener(_saves);
        creditsButton?.onClick.RemoveListener(_credits);
        optInButton?.onClick.RemoveListener(_optIn);
        optOutButton?.onClick.RemoveListener(_optOut);
        _SConfirmDeletePanel?.Kill();
        _SPiplOptInPanel?.Kill();
        if (_controls != null)
        {
            // The handler comes off and the action is disabled before the controls that hold them
            // are disposed.
            _controls.CameraDrag.Escape.performed -= _escape;
            _controls.CameraDrag.Escape.Disable();
            _controls.Dispose();
        }
        // Needed when this interface goes before its manager, whose event would otherwise still
        // call into a destroyed component. After OnMainMenuManagerDestroy the field is null and
        // there is nothing to remove.
        if (boundMainMenuManager != null) boundMainMenuManager.onDestroy -= _managerDestroyed;
    }

    /// <summary>
    /// Gives null when there is no backdrop, so the sequences are used with "?." throughout.
    /// </summary>
    private Sequence? ScrollIn(GameObject? backdrop, GameObject? scroll) =>
        backdrop == null ? null : ScrollPanelSequence.Build(World, backdrop, scroll).SetUpdate(true);

    public void Bind(MainMenuManager manager)
    {
        // A repeated call with the same manager stops here, which keeps the onDestroy handler from
        // being added twice.
        if (boundMainMenuManager == manager) return;
        mainPanel?.SetActive(true);
        boundMainMenuManager = manager;
        manager.onDestroy += _managerDestroyed;
        // Must follow the assignment of boundMainMenuManager, since the method returns at once
        // while that is null.
        HandleCosmeticsButtonVisibility();
        // Sign-in may have finished before the menu was bound, so the state is read directly here;
        // the sign-in and sign-out events keep it current afterwards.
        bool signedIn = GameContext.Of(World).PlayServices.IsAuthenticated();
        leaderboardAndAchievementsPanel?.SetActive(signedIn);
        signInText?.SetActive(!signedIn);
        // The start-up's "no saves" notice may have come before this menu existed: read the slots now.
        ShowWhetherAnySave();
    }

    // The slots' write times come from the disk worker; the label changes when they arrive.
    private void ShowWhetherAnySave()
    {
        // Without a game there are no slots to ask about, so the label becomes "New Game" at once.
        var game = GameContext.Of(World).Game;
        if (game == null) { OnNoSaves(true); return; }
        // The copy fixes the slots and their order, because the callback uses a slot's position in
        // this array to find its time. If MostRecent gives 1, then 1 < 0 is false and the label
        // reads "Continue"; a negative result gives "New Game".
        var slots = game.saves.ToArray();
        GameContext.Of(World).SaveFolder.LastWriteTimesLater(slots, times =>
            OnNoSaves(SaveSlots.MostRecent(slots, slot => times[Array.IndexOf(slots, slot)]) < 0));
    }

    /// <summary>
    /// Called by the profile manager's event and by ShowWhetherAnySave; the latest call decides the
    /// label.
    /// </summary>
    public void OnNoSaves(bool noSaves)
    {
        var label = playButton?.GameObject.GetComponentInChildren<Text>();
        if (label != null) label.text = noSaves ? NewGameLabel : ContinueLabel;
    }

    /// <summary>
    /// The status and message are not looked at: the button is worked out afresh from the game's
    /// current unlocks.
    /// </summary>
    private void OnCloudSaveLoad(Status status, string message) => HandleCosmeticsButtonVisibility();

    private void OnLocalLoad(Status status, string message) => HandleCosmeticsButtonVisibility();

    private void OnCloudSaveDelete(Status status, string message)
    {
        HandleCosmeticsButtonVisibility();
        // The slots are read again only after the deletion has moved past its started status, with
        // success or without.
        if (status != Status.started) ShowWhetherAnySave();
    }

    private void OnCloudSignIn(Status status, string message)
    {
        // A started sign-in leaves the panels as they are. Any later status other than success
        // shows the sign-in text and hides the leaderboard and achievements.
        if (status == Status.started) return;
        leaderboardAndAchievementsPanel?.SetActive(status == Status.success);
        signInText?.SetActive(status != Status.success);
    }

    private void OnCloudSignOut(Status status, string message)
    {
        leaderboardAndAchievementsPanel?.SetActive(false);
        signInText?.SetActive(true);
    }

    private void HandleCosmeticsButtonVisibility()
    {
        if (boundMainMenuManager == null || cosmeticsButton == null) return;
        bool owned = false;
        var game = GameContext.Of(World).Game;
        // Stops at the first unlocked entry: with locked, unlocked, locked it ends after the
        // second, and owned is true. An empty list or a missing game leaves it false and the
        // button hidden.
        if (game != null)
            for (int i = 0; i < game.poops.Count && !owned; i++) owned = game.poops[i].unlocked;
        cosmeticsButton.GameObject.SetActive(owned && World.Content.SceneExists(cosmeticsScene));
    }

    private void PlayGame()
    {
        var game = GameContext.Of(World).Game;
        if (game != null && World.Content.SceneExists("LevelSelectionScene")) game.GoToLevelSelection();
        else PlayFirstOpenLevel(game);
    }

    // Until the level map exists the play button goes straight to the furthest open level.
    private void PlayFirstOpenLevel(GameManager? game)
    {
        // PlayGame passes a null game on to here, so a click without a game or without levels does
        // nothing.
        if (game == null || game.levels.Count == 0) return;
        Level? furthest = null;
        // The last unlocked entry in list order wins, even past a locked one: open, locked, open
        // picks the third. When all are locked, the first level is played.
        for (int i = 0; i < game.levels.Count; i++) if (!game.levels[i].locked) furthest = game.levels[i];
        game.PlayLevel(furthest ?? game.levels[0]);
    }

    /// <summary>
    /// The loader is stored in Start; the fallback fetches it from the context if the field is
    /// still null.
    /// </summary>
    private void OpenCosmetics() => (sceneLoader ?? Services.SceneLoader).LoadScene(cosmeticsScene);

    private void OpenCredits() => (sceneLoader ?? Services.SceneLoader).LoadScene(creditsScene);

    private void ExitGame() => GameContext.Of(World).Game?.ExitGame();

    /// <summary>
    /// A panel that asks for the player's whole attention is up: the saves, the settings, the delete
    /// question, the consent question or the sign-in question. The Profile button, drawn above the menu's
    /// own panels, stands dimmed and inert meanwhile.
    /// </summary>
    public bool ModalOpen =>
        savesPanel is { ActiveSelf: true } || settingsPanel is { ActiveSelf: true } || confirmDeletePanel is { ActiveSelf: true }
        || PIPLOptInPanel is { ActiveSelf: true } || World.GetScene(SignInPrompt.SceneName)?.RootObjects.Count > 0;

    private ProfileScreen? _profileScreen;

    public void Update()
    {
        // Looked up until found, then kept, so the component search does not go on each frame.
        // Without a profile panel nothing is covered.
        _profileScreen ??= profilePanel?.GetComponent<ProfileScreen>();
        _profileScreen?.SetCovered(ModalOpen);
    }

    public void OpenSaves() => savesPanel?.SetActive(true);

    public void HideSaves() => savesPanel?.SetActive(false);

    public void OpenSettings() => settingsPanel?.SetActive(true);

    public void HideSettings() => settingsPanel?.SetActive(false);

    private void ShowDeleteSavesPanel()
    {
        confirmDeletePanel?.SetActive(true);
        Services.Audio.PlaySFX("ScrollsAppear", 0f, 0f);
        _SConfirmDeletePanel?.Restart();
    }

    /// <summary>
    /// True from the confirmation until the deletion calls back, so that a second confirmation
    /// cannot start another deletion meanwhile.
    /// </summary>
    private bool _deletingSaves;

    private void ConfirmDeleteSaves()
    {
        // Comes before the checks, so the question rolls away even when a deletion is already
        // running.
        _SConfirmDeletePanel?.PlayBackwards();
        if (_deletingSaves) return;
        var profiles = GameContext.Of(World).ProfileManager;
        if (profiles == null) { ShowWhetherAnySave(); return; }
        // Set before the call, so that a callback arriving during the call itself still leaves the
        // flag false at the end.
        _deletingSaves = true;
        profiles.DeleteAllProfileData(() =>
        {
            _deletingSaves = false;
            HandleCosmeticsButtonVisibility();
            ShowWhetherAnySave();
        });
    }

    private void CancelDeleteSaves() => _SConfirmDeletePanel?.PlayBackwards();

    public void OpenPIPLPanel()
    {
        // On a first start the sign-in question is up too: one question at a time, this one after it.
        if (SignInQuestionOpen)
        {
            // Returns without showing anything; the coroutine calls this method again once the
            // sign-in question and its notice are gone.
            StartCoroutine(OpenPIPLPanelAfterSignInQuestion());
            return;
        }
        // The panel was switched off in Awake, so it is activated before its sequence restarts.
        PIPLOptInPanel?.SetActive(true);
        _SPiplOptInPanel?.Restart();
        Services.Audio.PlaySFX("ScrollsAppear", 0f, 0f);
    }

    // The question itself, then the notice of how signing in went.
    private bool SignInQuestionOpen
        => World.GetScene(SignInPrompt.SceneName)?.RootObjects.Count > 0
        || GameContext.Of(World).Served<ProfileUI>()?.IsSignInNoticeShown == true;

    private System.Collections.IEnumerator OpenPIPLPanelAfterSignInQuestion()
    {
        // Looked for a few times a second, not every frame: the notice is found by a search.
        while (SignInQuestionOpen) yield return Engine.Coroutines.Wait.Seconds(0.2f);
        OpenPIPLPanel();
    }

    public void ClosePIPLPanel() => _SPiplOptInPanel?.PlayBackwards();

    public void OptInButton()
    {
        (Services.Analytics as Analytics.Analytics)?.AnswerConsent(true);
        ClosePIPLPanel();
    }

    public void OptOutButton()
    {
        (Services.Analytics as Analytics.Analytics)?.AnswerConsent(false);
        ClosePIPLPanel();
    }

    private void OnMainMenuManagerDestroy()
    {
        // With no manager bound there is nothing to undo, so a repeated call ends here.
        if (boundMainMenuManager == null) return;
        _SConfirmDeletePanel?.Kill();
        boundMainMenuManager.onDestroy -= _managerDestroyed;
        // The panels may already be destroyed when the manager's notice arrives during teardown,
        // so each is checked before use.
        if (mainPanel != null && !mainPanel.IsDestroyed) mainPanel.SetActive(false);
        if (confirmDeletePanel != null && !confirmDeletePanel.IsDestroyed) confirmDeletePanel.SetActive(false);
        // Cleared before the unload, so the OnDestroy that follows finds no manager left to
        // unsubscribe from.
        boundMainMenuManager = null;
        // The scene may already be unloaded by the time the manager goes, hence the check.
        if (World.IsSceneLoaded(MainMenuManager.UISceneName)) World.UnloadScene(MainMenuManager.UISceneName);
    }
}
