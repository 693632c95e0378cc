/*
 * Fills the profile panel from the current game and sign-in state and drives its scroll animation.
 * Start hooks the open button, builds one reusable sequence and subscribes to the manager's cloud
 * events; Open plays that sequence forward and Close plays it backwards. Refresh caches nothing:
 * it recomputes all the shown values on each call, from Open or from an event. The open button and
 * the events stay hooked until OnDestroy, while the close button is hooked only between OnEnable
 * and OnDisable.
 */
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Saves;

/// <summary>
/// The profile panel: the player's name (or "Chosen One" while not signed in), how much of the game is
/// done as a percentage and a bar, and the rank that goes with it. It rolls in like the sign-in scroll and
/// refreshes whenever the player signs in or out or the cloud copy is loaded.
/// </summary>
public sealed class ProfileScreen : Component
{
    public const string GuestName = "Chosen One";

    [Setting] public Text? userName { get; set; }
    [Setting] public Text? userRank { get; set; }
    [Setting] public Text? completionPercentage { get; set; }
    [Setting] public Slider? gameCompletionPercentage { get; set; }
    [Setting] public GameObject? signIn { get; set; }
    [Setting] public GameObject? signOut { get; set; }
    [Setting] public GameObject? serviceButtonsPanel { get; set; }
    [Setting] public GameObject? closeButton { get; set; }
    [Setting] public GameObject? profilePanel { get; set; }
    [Setting] public GameObject? profileScroll { get; set; }
    [Setting] public Button? profileOpenButton { get; set; }

    /// <summary>Kept for the layout; nothing is drawn into it.</summary>
    [Setting] public Image? profilePicture { get; set; }

    public Sequence? _SProfilePanel;

    private ProfileManager? _manager;
    private Action? _open, _close;
    /// <summary>
    /// Kept in a field because OnDestroy must unsubscribe the very delegate that Start added; a new
    /// lambda would not match it.
    /// </summary>
    private Action<Status, string>? _refreshOn;
    private Button? _closeButton;

    protected override void Start()
    {
        _open = Open;
        profileOpenButton?.onClick.AddListener(_open);
        Prepare();
        _manager = GameContext.Of(World).ProfileManager;
        // The open button and the sequence are set up before this check, so without a manager the
        // panel still opens and Open still refreshes it.
        if (_manager == null)
        {
            Log.Warning("ProfileScreen: no profile manager; the panel will not follow sign-in");
            return;
        }
        _refreshOn = (_, _) => Refresh();
        _manager.onCloudSignIn += _refreshOn;
        _manager.onCloudLoad += _refreshOn;
        _manager.onCloudSignOut += _refreshOn;
    }

    protected override void OnEnable()
    {
        // Created once and reused, so each OnDisable removes the same delegate that OnEnable added
        // and clicks do not pile up handlers.
        _close ??= Close;
        _closeButton = closeButton?.GetComponent<Button>();
        _closeButton?.onClick.AddListener(_close);
    }

    protected override void OnDisable()
    {
        if (_close != null) _closeButton?.onClick.RemoveListener(_close);
        _closeButton = null;
    }

    protected override void OnDestroy()
    {
        if (_open != null) profileOpenButton?.onClick.RemoveListener(_open);
        if (_manager != null && _refreshOn != null)
        {
            _manager.onCloudSignIn -= _refreshOn;
            _manager.onCloudLoad -= _refreshOn;
            _manager.onCloudSignOut -= _refreshOn;
        }
        _manager = null;
        _SProfilePanel?.Kill();
    }

    /// <summary>
    /// Both Start and Open call this; ??= makes the second call a no-op, so Open works even if it
    /// runs before Start.
    /// </summary>
    private void Prepare() => _SProfilePanel ??= ScrollPanelSequence.Build(World, profilePanel, profileScroll);

    public void Open()
    {
        Prepare();
        profilePanel?.SetActive(true);
        Refresh();
        GameContext.Of(World).Audio.PlaySFX("ScrollsAppear", 0f, 0f, false);
        _SProfilePanel!.PlayForward();
    }

    public void Close() => _SProfilePanel?.PlayBackwards();

    /// <summary>Another panel covers the menu: the Profile button is dimmed and answers no click.</summary>
    public void SetCovered(bool covered)
    {
        // Writes only on a change: covered = true with an interactable button sets it to false,
        // and a second SetCovered(true) finds false and does nothing.
        if (profileOpenButton != null && profileOpenButton.interactable == covered) profileOpenButton.interactable = !covered;
    }

    public void Refresh()
    {
        var game = GameContext.Of(World).Game;
        // With no game loaded, completion counts as 0, and the text, bar and rank all derive from
        // this one value.
        float completion = game != null ? ProfileCompletion.Of(game.levels) : 0f;
        SetText(completionPercentage, ProfileCompletion.Percent(completion));
        if (gameCompletionPercentage != null) gameCompletionPercentage.value = completion;
        SetText(userRank, ProfileCompletion.Rank(completion));

        bool signedIn = GameContext.Of(World).PlayServices.IsAuthenticated();
        signIn?.SetActive(!signedIn);
        signOut?.SetActive(signedIn);
        serviceButtonsPanel?.SetActive(signedIn);
        // Signed in, the manager's name comes first and the play service's name is used when there
        // is no manager or its name is null.
        SetText(userName, signedIn ? (_manager ?? GameContext.Of(World).ProfileManager)?.GetProfileName() ?? GameContext.Of(World).PlayServices.GetProfileName() : GuestName);
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
