using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Coroutines;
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
    protected override void Awake() => GameContext.Of(World).Serve(this);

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

    /// <summary>Shown on the scroll when the active slot's save exists but cannot be read.</summary>
    public const string UnreadableSaveText = "Your save could not be read. It is kept as it is and will not be written over.";

    /// <summary>How long a failed save stays on screen, in seconds of real time.</summary>
    public const float FailedSaveSeconds = 3f;

    private Action<Status, string>? _onSignIn, _onSave, _onDelete, _onLocalSave;
    private Action<string>? _onUnreadable;
    private Action<string>? _onProblem;
    // A problem on the scroll stays until the player closes it; a sign-in's messages do not replace it.
    private string? _problem;
    private Gorvale.Engine.Coroutines.Coroutine? _holdFailure;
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

        // A notice, not a question: it does not darken the screen nor take the pointer, and it goes by itself.
        _SSignInPanel = ScrollPanelSequence.Build(World, signInPanel, scrollPanel, backdropAlpha: 0f);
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
        _onLocalSave = OnLocalSave;
        _onUnreadable = _ => ShowProblem(UnreadableSaveText);
        manager.onLocalSave += _onLocalSave;
        manager.onSaveUnreadable += _onUnreadable;
        _onProblem = ShowProblem;
        manager.onProblem += _onProblem;
        manager.onCloudSignIn += _onSignIn;
        manager.onCloudSave += _onSave;
        manager.onCloudDelete += _onDelete;
        manager.onDestroy += _onManagerDestroy;
        manager.TellUntold();
    }

    public void ClosePopup()
    {
        _problem = null;
        _SSignInPanel?.PlayBackwards();
    }

    /// <summary>Whether the sign-in scroll is up (or on its way in or out); a closed one stays active, rolled up.</summary>
    public bool IsSignInNoticeShown => signInPanel != null && signInPanel.ActiveInHierarchy && (_SSignInPanel == null || _SSignInPanel.Elapsed > 0f);

    /// <summary>Seconds an answered sign-in scroll stays up before it closes itself.</summary>
    public const float ResultSeconds = 2f;

    private Coroutine? _closing;

    // Once it only tells how the sign-in went it goes by itself.
    private void CloseSoon()
    {
        if (_closing != null) StopCoroutine(_closing);
        _closing = StartCoroutine(CloseAfterResult());
    }

    private IEnumerator CloseAfterResult()
    {
        yield return Wait.Seconds(ResultSeconds);
        _closing = null;
        if (signInPanel != null && signInPanel.ActiveSelf) ClosePopup();
    }

    private void OnSignIn(Status status, string message)
    {
        Prepare();
        if (_problem != null)
        {
            okayButton?.GameObject.SetActive(status != Status.started);
            return;
        }
        switch (status)
        {
            case Status.started:
                StopCoroutine(_closing);
                _closing = null;
                Context.Audio.PlaySFX("ScrollsAppear", 0f, 0f, false);
                signInPanel?.SetActive(true);
                _SSignInPanel?.PlayForward();
                SetText(statusText, "Signing in...");
                okayButton?.GameObject.SetActive(false);
                break;
            case Status.success:
                okayButton?.GameObject.SetActive(true);
                SetText(statusText, "Successfully signed in as " + (boundProfileManager?.GetProfileName() ?? ""));
                CloseSoon();
                break;
            default:
                if (message == GameServicesSession.DeclinedMessage)
                {
                    // Saying no is a choice, not a failure: the notice simply goes.
                    if (_SSignInPanel is { Elapsed: > 0f }) ClosePopup();
                    else signInPanel?.SetActive(false);
                    break;
                }
                okayButton?.GameObject.SetActive(true);
                SetText(statusText, "Failed to sign in, entering offline mode...");
                CloseSoon();
                break;
        }
    }

    /// <summary>A problem the player must know of, on the scroll with its okay button, until the player closes it.</summary>
    public void ShowProblem(string text)
    {
        Prepare();
        _problem = text;
        Context.Audio.PlaySFX("ScrollsAppear", 0f, 0f, false);
        signInPanel?.SetActive(true);
        _SSignInPanel?.PlayForward();
        SetText(statusText, text);
        okayButton?.GameObject.SetActive(true);
    }

    /// <summary>A local save that failed stays on the saving notice a few seconds: the progress is not on the disk.</summary>
    private void OnLocalSave(Status status, string message)
    {
        if (status != Status.failed) return;
        Prepare();
        savingPanel?.SetActive(true);
        SetText(savingText, "Failed to save...");
        _SSavingPanel?.PlayForward();
        StopCoroutine(_holdFailure);
        _holdFailure = StartCoroutine(HoldThenHide());
    }

    private System.Collections.IEnumerator HoldThenHide()
    {
        yield return Gorvale.Engine.Coroutines.Wait.RealSeconds(FailedSaveSeconds);
        _holdFailure = null;
        _SSavingPanel?.PlayBackwards();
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
        m.onLocalSave -= _onLocalSave;
        m.onSaveUnreadable -= _onUnreadable;
        m.onProblem -= _onProblem;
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
