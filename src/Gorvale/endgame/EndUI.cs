/*
 * Shows the closing level's state without deciding any of it. Bind attaches the component to an
 * EndLevelManager, sets the starting picture and builds the tweens; after that the manager's
 * events play or restart them, update the counter and icons, and open the failure panel. The
 * graphics are nullable and checked before use, so a scene may leave them out. The link ends in
 * TearDown when the manager goes first, or in OnDestroy when this component does; both kill the
 * tweens and drop the subscriptions.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.EndGame;

/// <summary>The closing level's interface: its title, its rules while it waits for the first fling, the lives left, the flash of a lost life and the failure panel.</summary>
public sealed class EndUI : Component
{
    /// <summary>
    /// The manager finds this object through Served&lt;EndUI&gt;() when the interface scene is
    /// announced, so it has to be registered by then or the level plays unbound.
    /// </summary>
    protected override void Awake() => GameContext.Of(World).Serve(this);

    public const int MaxShownCount = 999;

    [Setting] public Text? textLevelStart;
    [Setting] public Text? textLives;
    /// <summary>One line of rules, shown while the level waits for its first fling.</summary>
    [Setting] public Text? textRules;
    /// <summary>One icon per poop, crossed out from the last as poops are lost.</summary>
    [Setting] public List<RemainingPoopUI> remainingPoops = new();
    [Setting] public GameObject? failedPanel;
    /// <summary>The graphic that flashes when a poop is lost.</summary>
    [Setting] public Graphic? flashBackPoop;
    public IAnalytics? analytics;
    public EndLevelManager? boundLevelManager;

    public Sequence? STextFade { get; private set; }
    public Sequence? SFlashFade { get; private set; }
    public Sequence? SLivesFlash { get; private set; }

    private static readonly Color FlashRed = new(214, 52, 38);
    private readonly Action<string> _onTask;
    private readonly Action _onPoopCount, _onManagerDestroy, _onRunStarted;
    private readonly Action<int, bool, string> _onLevelEnd;

    public EndUI()
    {
        _onTask = OnStartSequenceTask;
        _onPoopCount = OnPoopCountChange;
        _onLevelEnd = OnLevelEnd;
        _onManagerDestroy = TearDown;
        _onRunStarted = HideRules;
    }

    public void Bind(EndLevelManager manager)
    {
        // Binding the same manager again would subscribe each handler twice, and one lost poop
        // would then be handled twice.
        if (boundLevelManager == manager) return;
        if (boundLevelManager != null) Unsubscribe();
        boundLevelManager = manager;
        manager.startSequenceTask += _onTask;
        manager.onDestroy += _onManagerDestroy;
        manager.onLevelEnd += _onLevelEnd;
        manager.onPoopCountChange += _onPoopCount;
        manager.onRunStarted += _onRunStarted;
        analytics = GameContext.Of(World).Analytics;
        failedPanel?.SetActive(false);
        // Only as many icons as the course gives poops.
        for (int i = 0; i < remainingPoops.Count; i++) remainingPoops[i]?.GameObject.SetActive(i < manager.poopCount);
        SetCounter(manager.poopCount);
        PrepareAnimations();
        // Set after PrepareAnimations, which has killed any running rules fade that would
        // otherwise write over this alpha.
        if (textRules != null) textRules.color = WithAlpha(textRules.color, 0f);
        if (textLevelStart != null)
        {
            textLevelStart.text = Level.TitleOf(GameContext.Of(World).Game?.currentLevel);
        }
    }

    private void PrepareAnimations()
    {
        KillAnimations();
        var runner = TweenSystem.Of(World);
        if (flashBackPoop != null)
        {
            var flash = flashBackPoop;
            flash.color = WithAlpha(flash.color, 0f);
            var t = flash.Transform;
            // Alpha rises over 0.25 s, then falls from 0.5 s to 1.5 s. Auto-kill is off so that
            // each lost poop can restart the same sequence.
            SFlashFade = runner.Sequence()
                .Insert(0f, runner.ToAlpha(() => flash.color, c => flash.color = c, 1f, 0.25f))
                .Insert(0f, t.TweenRotation(World.Random.Range(3, 6), 1f).SetEase(Ease.InOutSine))
                .Insert(0.5f, runner.ToAlpha(() => flash.color, c => flash.color = c, 0f, 1f).SetEase(Ease.InOutSine))
                .SetAutoKill(false)
                .Pause();
        }
        if (textLives != null)
        {
            var lives = textLives;
            // Not paused: the counter flashes once as the interface appears.
            SLivesFlash = runner.Sequence()
                .Insert(0f, runner.ToColor(() => lives.color, c => lives.color = c, FlashRed, 0.45f).From().SetEase(Ease.OutSine))
                .SetAutoKill(false);
        }
        if (textLevelStart != null)
        {
            var title = textLevelStart;
            // The title is opaque while the sequence is built because the From tween starts at 0
            // and ends at the title's present alpha. Before easing, it fades in over 0.5 s, holds
            // until 2 s and is gone at 3 s.
            title.color = WithAlpha(title.color, 1f);
            STextFade = runner.Sequence()
                .Insert(0f, runner.ToAlpha(() => title.color, c => title.color = c, 0f, 0.5f).From())
                .Insert(2f, runner.ToAlpha(() => title.color, c => title.color = c, 0f, 1f))
                .SetEase(Ease.InSine)
                .Pause();
            // Hidden again until the "textFade" task plays the sequence.
            title.color = WithAlpha(title.color, 0f);
        }
    }

    private void OnStartSequenceTask(string task)
    {
        if (task == "waitForFling")
        {
            // The pattern fails both for a null manager and for a run already under way, so the
            // rules never appear after the first fling.
            if (textRules != null && boundLevelManager is { runStarted: false }) FadeRules(1f, 0.4f);
            return;
        }
        if (task != "textFade" || STextFade == null) return;
        if (textLevelStart != null) textLevelStart.color = WithAlpha(textLevelStart.color, 0f);
        STextFade.PlayForward();
    }

    private void OnPoopCountChange()
    {
        var manager = boundLevelManager;
        if (manager == null) return;
        if (flashBackPoop != null) flashBackPoop.Transform.LocalRotation = World.Random.Range(0, 3);
        // The manager lowers poopCount before raising the event, so the new count is the index of
        // the icon just lost: going from 3 to 2 crosses out index 2, the third icon.
        int index = manager.poopCount;
        // A course may give more poops than the interface has icons: those are counted, not drawn.
        if (index >= 0 && index < remainingPoops.Count) remainingPoops[index]?.DisableThisPoopUI();
        SetCounter(index);
        SLivesFlash?.Restart();
        SFlashFade?.Restart();
    }

    private void HideRules() => FadeRules(0f, 0.3f);

    private void FadeRules(float alpha, float seconds)
    {
        var rules = textRules;
        if (rules == null) return;
        // A fling can come during the 0.4 s fade-in; without this kill two tweens would write the
        // same colour.
        _rulesFade?.Kill();
        _rulesFade = TweenSystem.Of(World).ToAlpha(() => rules.color, c => rules.color = c, alpha, seconds);
    }

    private Tween? _rulesFade;

    private void OnLevelEnd(int poopsLeft, bool victory, string levelName)
    {
        if (!victory) TweenedPanel.Show(failedPanel);
    }

    /// <summary>
    /// Rewrites the text's own buffer, so it is cleared first. Only the display is capped: a count
    /// of 1200 reads "Lives 999".
    /// </summary>
    private void SetCounter(int count)
    {
        if (textLives == null) return;
        var sb = textLives.Content;
        sb.Clear();
        // Lives, not ammunition: "x5" read as five shots.
        sb.Append("Lives ").Append(Math.Clamp(count, 0, MaxShownCount));
    }

    /// <summary>
    /// Runs from the manager's OnDisable, through its onDestroy event. Unsubscribe reads
    /// boundLevelManager, so the field is cleared only afterwards.
    /// </summary>
    private void TearDown()
    {
        KillAnimations();
        Unsubscribe();
        boundLevelManager = null;
        if (World.IsSceneLoaded(EndLevelManager.UISceneName)) World.UnloadScene(EndLevelManager.UISceneName);
        else Log.Info("EndUI: the UI scene \"" + EndLevelManager.UISceneName + "\" is not loaded; nothing to unload.");
    }

    /// <summary>
    /// Leaves boundLevelManager set; callers replace or clear it themselves.
    /// </summary>
    private void Unsubscribe()
    {
        var m = boundLevelManager;
        if (m == null) return;
        m.startSequenceTask -= _onTask;
        m.onDestroy -= _onManagerDestroy;
        m.onLevelEnd -= _onLevelEnd;
        m.onPoopCountChange -= _onPoopCount;
        m.onRunStarted -= _onRunStarted;
    }

    private void KillAnimations()
    {
        STextFade?.Kill();
        SFlashFade?.Kill();
        _rulesFade?.Kill();
        _rulesFade = null;
        SLivesFlash?.Kill();
        // With the fields null, the handlers' null checks skip the killed tweens.
        STextFade = SFlashFade = SLivesFlash = null;
    }

    protected override void OnDestroy()
    {
        KillAnimations();
        Unsubscribe();
        boundLevelManager = null;
    }

    /// <summary>
    /// Takes alpha from 0 to 1 and clamps the byte: 0.5 gives 127.5, rounded to 128.
    /// </summary>
    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
}
