using Gorvale.Context;
using System.Globalization;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>
/// The map's interface: the back and main play buttons, the confirmation scroll with the chosen level's
/// name and high score, the act label of the stretch of map in view, and notices for the player.
/// </summary>
public sealed class LevelSelectUI : Component, IUpdatable
{
    /// <summary>Either play button was pressed.</summary>
    public event Action? playPressed;
    /// <summary>The scroll has finished closing.</summary>
    public event Action? confirmClosed;

    [Setting] public GameObject? levelSelectPanel;
    [Setting] public Image? levelConfirmPanel;
    [Setting] public UIRect? horsie;
    [Setting] public Image? ray;
    [Setting] public CanvasGroup? scrollPanel;
    [Setting] public UISkeleton? horsieConfirm;
    [Setting] public Text? levelNameText, highScoreLabel, highScoreText;
    /// <summary>Under the high score: a best from a save made before plays were kept says so, and one being checked too.</summary>
    [Setting] public Text? highScoreNote;
    /// <summary>The level's own title under its name; optional.</summary>
    [Setting] public Text? levelTitleText;
    [Setting] public Button? backButton, mainPlayButton, playButton, closeButton;
    /// <summary>Watches the slot's best play of the chosen level; shown once the level is won.</summary>
    [Setting] public Button? watchButton;
    /// <summary>Shows the act of the stretch of map under the camera.</summary>
    [Setting] public Text? actLabel;
    /// <summary>A parchment strip for messages to the player, hidden until one comes.</summary>
    [Setting] public GameObject? noticePanel;
    [Setting] public Text? noticeText;
    /// <summary>Seconds a notice stays up.</summary>
    [Setting] public float noticeSeconds = 7f;
    /// <summary>Act names shown by the act label, Act1 first.</summary>
    [Setting] public List<string> actNames = new();

    public LevelSelectManager? boundLevelSelectManager;
    public Sequence? _SLevelSelectPanel, _SLevelConfirmPanel;

    private readonly Action _close, _play, _back, _watch, _managerDestroyed;
    private Level? _shownLevel;
    private bool _loadingBest;
    // Plays received from others, read once when the map opens.
    private List<PlayRecording> _received = new();
    private readonly Action<Level> _levelSelect;
    private readonly Action<string> _skinChange, _notice;
    private readonly Action<IReadOnlyList<string>> _workshopListed;
    private float _noticeUntil = -1f;
    private Act? _shownAct;
    private GameManager? _noticeSource;

    public LevelSelectUI()
    {
        _close = CloseButton;
        _play = PlayLevel;
        _watch = WatchBestPlay;
        _back = Back;
        _managerDestroyed = ManagerDestroyed;
        _levelSelect = HandleLevelSelect;
        _skinChange = HandleSkinChange;
        _notice = ShowNotice;
        _workshopListed = WorkshopListed;
    }

    private GameManager? Game => GameContext.Of(World).Game;

    protected override void Awake()
    {
        GameContext.Of(World).Serve(this);
        closeButton?.onClick.AddListener(_close);
        playButton?.onClick.AddListener(_play);
        watchButton?.onClick.AddListener(_watch);
        mainPlayButton?.onClick.AddListener(_play);
        backButton?.onClick.AddListener(_back);
        noticePanel?.SetActive(false);
        BuildSequences();
    }

    private void BuildSequences()
    {
        var run = TweenSystem.Of(World);
        var panel = run.Sequence();
        if (backButton?.GetComponent<UIRect>() is { } back) panel.Insert(0f, AnchoredY(run, back, 65f, 0.5f).From().SetEase(Ease.OutBack));
        if (mainPlayButton?.GetComponent<UIRect>() is { } main) panel.Insert(0.1f, AnchoredY(run, main, -55f, 0.5f).From().SetEase(Ease.OutBack));
        _SLevelSelectPanel = panel.SetAutoKill(false).OnRewind(OnPanelRewound).Pause();

        var confirm = run.Sequence();
        if (levelConfirmPanel is { } backdrop)
            confirm.Insert(0f, run.ToAlpha(() => backdrop.color, c => backdrop.color = c, 0f, 0.5f).From());
        if (mainPlayButton?.GetComponent<UIRect>() is { } mainAway)
            confirm.Insert(0f, AnchoredY(run, mainAway, -55f, 0.5f).SetEase(Ease.OutBack));
        if (scrollPanel is { } scroll)
        {
            if (scroll.GetComponent<UIRect>() is { } scrollRect) confirm.Insert(0f, AnchoredY(run, scrollRect, 230f, 0.5f).From().SetEase(Ease.OutBack));
            confirm.Insert(0f, run.To(() => scroll.alpha, a => scroll.alpha = a, 0f, 0.5f).From());
        }
        if (horsie is { } horse)
        {
            confirm.Insert(0f, AnchoredY(run, horse, 500f, 0.5f).From().SetEase(Ease.OutBack));
            var t = horse.Transform;
            confirm.Insert(0f, run.ToAngle(() => t.LocalRotation, r => t.LocalRotation = r, 10f, 0.5f).From().SetEase(Ease.OutBack));
        }
        if (ray is { } rays) confirm.Insert(0f, run.ToAlpha(() => rays.color, c => rays.color = c, 0f, 0.5f).From());
        _SLevelConfirmPanel = confirm.SetAutoKill(false).OnRewind(OnConfirmRewound).Pause();
        levelConfirmPanel?.GameObject.SetActive(false);
    }

    private void OnPanelRewound()
    {
        levelSelectPanel?.SetActive(false);
        Game?.GoToMainMenu();
    }

    private void OnConfirmRewound()
    {
        if (confirmClosed != null) confirmClosed();
        levelConfirmPanel?.GameObject.SetActive(false);
    }

    // A sequence played backwards from its very start does not move, so its rewind must be done by hand.
    private static void PlayBackwardsOrRewound(Sequence? sequence, Action rewound)
    {
        if (sequence == null) return;
        if (sequence.Elapsed <= 0f) rewound();
        else sequence.PlayBackwards();
    }

    // From a "from" value the tween runs to where the rect rests; otherwise from where it is to the value.
    private static FloatTween AnchoredY(TweenRunner run, UIRect rect, float y, float seconds) =>
        run.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, seconds);

    public void Bind(LevelSelectManager manager)
    {
        if (boundLevelSelectManager != null) Unsubscribe();
        levelSelectPanel?.SetActive(true);
        _SLevelSelectPanel?.PlayForward();
        boundLevelSelectManager = manager;
        manager.levelSelected += _levelSelect;
        manager.skinUpdated += _skinChange;
        manager.onDestroy += _managerDestroyed;
        manager.workshopListed += _workshopListed;
        Refresh(manager);
        GameContext.Of(World).Replays.LoadInbox(plays => _received = plays);
        var game = Game;
        if (game != null)
        {
            _noticeSource = game;
            game.mapNoticePosted += _notice;
            if (game.mapNotice != null) ShowNotice(game.mapNotice);
        }
        if (manager.workshopErrors is { } errors) WorkshopListed(errors);
    }

    // A file someone sent that is no level: the player hears which and why, once, and the rest still play.
    private void WorkshopListed(IReadOnlyList<string> errors)
    {
        if (errors.Count == 0) return;
        // The strip holds two lines; the whole line is in the log and the workshop's list.
        string first = errors[0].Length <= 90 ? errors[0] : errors[0][..87].TrimEnd() + "...";
        ShowNotice(errors.Count == 1
            ? "A level in your workshop folder cannot be played: " + first
            : errors.Count + " levels in your workshop folder cannot be played. The first: " + first);
    }

    /// <summary>Follows the horse's level: its skin, and the main play button only when that level can be played.</summary>
    public void Refresh(LevelSelectManager manager)
    {
        if (manager.HorsieSkin is { } skin) HandleSkinChange(skin);
        mainPlayButton?.GameObject.SetActive(manager.selectedLevel is { locked: false });
    }

    public void HandleLevelSelect(Level level)
    {
        levelConfirmPanel?.GameObject.SetActive(true);
        _SLevelConfirmPanel?.Restart();
        GameContext.Of(World).Audio.PlaySFX("ScrollsAppear", 0f, 0f);
        if (levelNameText != null) levelNameText.text = level.levelName;
        if (levelTitleText != null) levelTitleText.text = level.title;
        _shownLevel = level;
        bool won = level.stars > 0 && !IsClosingLevel(level);
        bool received = ReceivedBest(level) != null;
        watchButton?.GameObject.SetActive(won || received);
        won |= received;
        // Beside the watch button when there is one, in the middle otherwise.
        if (playButton?.GetComponent<UIRect>() is { } play) play.anchoredPosition = new Vector2(won ? 160f : 0f, play.anchoredPosition.Y);
        if (highScoreText != null) highScoreText.text = level.highScore.ToString(CultureInfo.InvariantCulture);
        // A received level without its proof opens its scroll only to say why it cannot be played.
        string? refusal = boundLevelSelectManager?.WorkshopRefusal(level);
        playButton?.GameObject.SetActive(refusal == null);
        if (refusal != null)
        {
            watchButton?.GameObject.SetActive(false);
            if (levelTitleText != null) levelTitleText.text = refusal;
        }
        bool closing = IsClosingLevel(level);
        if (highScoreLabel != null) highScoreLabel.text = closing ? "THE APOOMINATION" : refusal != null ? "PROVE IT IN THE WORKSHOP TO PLAY IT" : "HIGHSCORE";
        if (highScoreText != null)
        {
            var c = highScoreText.color;
            highScoreText.color = new Color(c.R, c.G, c.B, closing || refusal != null ? (byte)0 : (byte)255);
        }
        if (highScoreNote != null)
            highScoreNote.text = closing ? "" : GameContext.Of(World).Scores.Checking(level) ? "a new best is being checked" : level.FromBeforeReplays ? "from before replays" : "";
    }

    private void WatchBestPlay()
    {
        if (_shownLevel is not { } level || _loadingBest) return;
        _loadingBest = true;
        var replays = GameContext.Of(World).Replays;
        replays.LoadBest(level.levelSceneName, play =>
        {
            _loadingBest = false;
            if (IsDestroyed || _shownLevel != level) return;
            var received = ReceivedBest(level);
            // A play of the level as it was before it changed would play something else: it says so instead.
            var shown = play is { LevelChanged: false } ? play : received is { LevelChanged: false } ? received : null;
            if (shown == null)
            {
                ShowNotice(play != null || received != null
                    ? "The kept play of " + level.levelName + " was made before the level changed, so it cannot be shown: win it again to keep a new one."
                    : "No play of " + level.levelName + " is kept on this computer yet: win it again to keep one.");
                return;
            }
            replays.Watch(shown);
            PlayLevel();
        });
    }

    // The best of the plays others sent of this level, one that can still be shown first.
    private PlayRecording? ReceivedBest(Level level)
    {
        PlayRecording? best = null;
        foreach (var p in _received)
            if (p.Level == level.levelSceneName && (best == null || (best.LevelChanged && !p.LevelChanged) || (best.LevelChanged == p.LevelChanged && p.Beats(best)))) best = p;
        return best;
    }

    // The closing level is the catalogue's last, whatever its number.
    private bool IsClosingLevel(Level level)
    {
        var levels = Game?.levels;
        return level.act != Act.Workshop && levels != null && levels.Count > 0 && levels[^1].levelNumber == level.levelNumber;
    }

    public void HandleSkinChange(string skin) => horsieConfirm?.SetSkin(skin);

    public void CloseButton()
    {
        if (levelConfirmPanel == null || !levelConfirmPanel.GameObject.ActiveSelf) return;
        PlayBackwardsOrRewound(_SLevelConfirmPanel, OnConfirmRewound);
    }

    public void Back() => PlayBackwardsOrRewound(_SLevelSelectPanel, OnPanelRewound);

    public void PlayLevel()
    {
        if (playPressed != null) playPressed();
    }

    /// <summary>Whether the confirmation scroll is open (or opening).</summary>
    public bool ConfirmOpen => levelConfirmPanel != null && levelConfirmPanel.GameObject.ActiveSelf;

    public void ShowNotice(string message)
    {
        if (noticePanel == null || noticeText == null) return;
        noticeText.text = message;
        noticePanel.SetActive(true);
        _noticeUntil = (float)Time.UnscaledTime + noticeSeconds;
        if (Game != null && Game.mapNotice == message) Game.mapNotice = null;
    }

    public void Update()
    {
        if (_noticeUntil >= 0f && Time.UnscaledTime > _noticeUntil)
        {
            _noticeUntil = -1f;
            noticePanel?.SetActive(false);
        }
        UpdateActLabel();
    }

    private void UpdateActLabel()
    {
        var manager = boundLevelSelectManager;
        if (actLabel == null || manager == null) return;
        var act = manager.ActInView();
        if (act == _shownAct) return;
        _shownAct = act;
        int i = act.HasValue ? (int)act.Value : -1;
        actLabel.text = i < 0 ? "" : i < actNames.Count ? actNames[i] : "Act " + (i + 1);
    }

    public void ManagerDestroyed()
    {
        if (boundLevelSelectManager == null) return;
        _SLevelSelectPanel?.Kill();
        _SLevelConfirmPanel?.Kill();
        Unsubscribe();
        if (levelConfirmPanel != null && !levelConfirmPanel.IsDestroyed) levelConfirmPanel.GameObject.SetActive(false);
        if (levelSelectPanel != null && !levelSelectPanel.IsDestroyed) levelSelectPanel.SetActive(false);
        var scene = GameObject.Scene;
        if (scene != null && World.IsSceneLoaded(scene.Name)) World.UnloadScene(scene.Name);
    }

    private void Unsubscribe()
    {
        var manager = boundLevelSelectManager;
        if (manager != null)
        {
            manager.levelSelected -= _levelSelect;
            manager.skinUpdated -= _skinChange;
            manager.onDestroy -= _managerDestroyed;
            manager.workshopListed -= _workshopListed;
        }
        if (_noticeSource != null) _noticeSource.mapNoticePosted -= _notice;
        _noticeSource = null;
        boundLevelSelectManager = null;
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(_close);
        playButton?.onClick.RemoveListener(_play);
        mainPlayButton?.onClick.RemoveListener(_play);
        backButton?.onClick.RemoveListener(_back);
        Unsubscribe();
        _SLevelSelectPanel?.Kill();
        _SLevelConfirmPanel?.Kill();
    }
}
