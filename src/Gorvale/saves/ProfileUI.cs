using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Engine.Content;

namespace Gorvale.Saves;

/// <summary>
/// The sign-in and saving notices of the global interface, bound to the profile manager: a scroll that
/// rolls in while signing in (closed by its okay or close button) and a small "Saving..." notice.
/// </summary>
public sealed class ProfileUI : Component
{
    [Setting] public Button? okayButton { get; set; }
    [Setting] public Button? closeButton { get; set; }
    [Setting] public GameObject? signInPanel { get; set; }
    [Setting] public GameObject? scrollPanel { get; set; }
    [Setting] public GameObject? savingPanel { get; set; }
    [Setting] public Text? statusText { get; set; }
    [Setting] public Text? savingText { get; set; }

    public ProfileManager? boundProfileManager;
    public Sequence? _SSignInPanel;
    public Sequence? _SSavingPanel;

    private Action<Status, string>? _onSignIn, _onSave, _onDelete;
    private Action? _onManagerDestroy, _close;

    private GameContext Context => GameContext.Of(World);

    private bool _prepared;

    protected override void Start() => Prepare();

    /// <summary>Made once, paused and kept; the first notice may come before the first frame.</summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        var tweens = TweenSystem.Of(World);
        var savingGroup = savingPanel?.GetComponent<CanvasGroup>();
        _SSavingPanel = tweens.Sequence().SetAutoKill(false).Pause();
        if (savingGroup != null)
        {
            savingGroup.alpha = 0f;
            _SSavingPanel.Insert(0f, tweens.To(() => savingGroup.alpha, a => savingGroup.alpha = a, 1f, 0.5f).SetEase(Ease.Linear));
        }
        _SSavingPanel.OnRewind(() => savingPanel?.SetActive(false));

        _SSignInPanel = ScrollPanelSequence.Build(World, signInPanel, scrollPanel);
        _close = ClosePopup;
        okayButton?.onClick.AddListener(_close);
        closeButton?.onClick.AddListener(_close);
    }

    protected override void OnDestroy()
    {
        Unbind();
        if (_close != null)
        {
            okayButton?.onClick.RemoveListener(_close);
            closeButton?.onClick.RemoveListener(_close);
        }
    }

    public void BindProfileManagerUI(ProfileManager manager)
    {
        Unbind();
        boundProfileManager = manager;
        _onSignIn = OnSignIn;
        _onSave = OnSave;
        _onDelete = OnDelete;
        _onManagerDestroy = OnManagerDestroy;
        manager.onCloudSignIn += _onSignIn;
        manager.onCloudSave += _onSave;
        manager.onCloudDelete += _onDelete;
        manager.onDestroy += _onManagerDestroy;
    }

    public void ClosePopup() => _SSignInPanel?.PlayBackwards();

    private void OnSignIn(Status status, string message)
    {
        Prepare();
        switch (status)
        {
            case Status.started:
                Context.Audio.PlaySFX("ScrollsAppear", 0f, 0f, false);
                signInPanel?.SetActive(true);
                _SSignInPanel?.PlayForward();
                SetText(statusText, "Signing in...");
                okayButton?.GameObject.SetActive(false);
                break;
            case Status.success:
                okayButton?.GameObject.SetActive(true);
                SetText(statusText, "Successfully signed in as " + (boundProfileManager?.GetProfileName() ?? ""));
                break;
            default:
                okayButton?.GameObject.SetActive(true);
                SetText(statusText, "Failed to sign in, entering offline mode...");
                break;
        }
    }

    private void OnSave(Status status, string message)
    {
        Prepare();
        if (status == Status.started)
        {
            savingPanel?.SetActive(true);
            SetText(savingText, "Saving...");
            if (_SSavingPanel is { IsPlaying: true }) _SSavingPanel.Restart();
            else _SSavingPanel?.PlayForward();
            return;
        }
        _SSavingPanel?.PlayBackwards();
        SetText(savingText, status == Status.success ? "Saved..." : "Failed to save...");
    }

    private void OnDelete(Status status, string message)
    {
        Prepare();
        if (status == Status.started)
        {
            savingPanel?.SetActive(true);
            SetText(savingText, "Deleting...");
            _SSavingPanel?.PlayForward();
            return;
        }
        _SSavingPanel?.PlayBackwards();
        SetText(savingText, status == Status.success ? "Deleted..." : "Failed to delete...");
    }

    private void OnManagerDestroy()
    {
        _SSignInPanel?.Kill();
        _SSavingPanel?.Kill();
        Unbind();
        signInPanel?.SetActive(false);
    }

    private void Unbind()
    {
        var m = boundProfileManager;
        if (m == null) return;
        m.onCloudSignIn -= _onSignIn;
        m.onCloudSave -= _onSave;
        m.onCloudDelete -= _onDelete;
        m.onDestroy -= _onManagerDestroy;
        boundProfileManager = null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
