/*
 * Shows a level's progress and result by reacting to events of the level manager and the flinger
 * controller. Awake makes the component findable as the world's ILevelUI, and Bind then attaches
 * the handlers, picks the character's skin and builds paused animations that the handlers restart
 * as points arrive. At the level's end the handlers choose between the failed and the victory
 * panel, filling the latter with stars, awards and the flinger's own look. Tear-down runs from the
 * manager's onDestroy or from this component's own OnDestroy, and both must kill the animations
 * and detach the handlers before the bound manager is forgotten.
 */
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Services;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// The heads-up display of a level: the level-start banner, confirmed and temporary points, the cancel
/// vignette, the hint reminder and the end panels. The level manager binds it once its UI scene is loaded.
/// </summary>
public sealed class LevelUI : Component, ILevelUI
{
    [Setting] public Text? textLevelStart;
    [Setting] public Text? textPoints;
    [Setting] public Text? textPointsTemp;
    [Setting] public UISkeleton? victoryCharacter;
    /// <summary>Plain rolls for stars 1 to 3.</summary>
    [Setting] public List<GameObject> toiletRoles = new();
    /// <summary>Golden rolls for stars 1 to 3.</summary>
    [Setting] public List<GameObject> goldenRoles = new();
    [Setting] public Text? levelCompletedText;
    [Setting] public Text? achievementTextOne, achievementTextTwo, achievementTextThree;
    /// <summary>The small line under each award, saying what the word means the first time it shows.</summary>
    [Setting] public Text? achievementNoteOne, achievementNoteTwo, achievementNoteThree;
    /// <summary>Points and dunks shown where they happen.</summary>
    [Setting] public PointPopups? popups;
    [Setting] public Text? finalPointsText;
    [Setting] public GameObject? victoryPanel, failedPanel;
    [Setting] public GameObject? vignette;
    [Setting] public GameObject? hintReminder;
    [Setting] public GameObject? betaFeedbackPanel;
    [Setting] public Slider? betaDifficultyRatingSlider;
    [Setting] public InputField? betaDifficultyCommentInput;
    public GameController? gameController;
    public IAnalytics? analytics;
    public string betaLevelDifficultyComment = "";
    /// <summary>
    /// Stays at 3 until the slider reports a change.
    /// </summary>
    public int betaLevelDifficulty = 3;
    /// <summary>
    /// True from the first gain until STempPointsOut completes; it decides whether a new gain
    /// slides the label in or only stretches it.
    /// </summary>
    public bool showingTempPoints;
    /// <summary>
    /// Null while unbound. Unsubscribe finds the manager to detach from here, so it has to be
    /// cleared or replaced after that call, not before.
    /// </summary>
    public LevelManager? boundLevelManager;

    /// <summary>Level-start banner: in over 0.5 s, held 1.5 s, out over 1 s.</summary>
    public Sequence? SLevelStart { get; private set; }
    public Sequence? STempPointsIn { get; private set; }
    /// <summary>Two seconds after the latest gain the temporary points slide away.</summary>
    public Sequence? STempPointsOut { get; private set; }
    public Tween? STempPointsStretch { get; private set; }

    /// <summary>
    /// The handlers are kept in fields because Unsubscribe must remove the very delegates Bind
    /// added; a lambda written again at the removal would be a different delegate and leave the
    /// first attached.
    /// </summary>
    private readonly Action<string> _onTask;
    private readonly Action _onHint;
    private readonly Action<int> _onPoints, _onTempPoints, _onPointsAdd;
    private readonly Action _onTempAllocated;
    private readonly Action<int, bool, string> _onLevelEnd;
    private readonly Action _onManagerDestroy;
    private readonly Action _onCancelEnter, _onCancelExit;
    private readonly Action<float> _onSlider;
    private readonly Action<string> _onComment;

    public LevelUI()
    {
        _onTask = OnStartSequenceTask;
        _onHint = () => hintReminder?.SetActive(true);
        _onPoints = p => SetNumber(textPoints, "", p);
        // Points on their way to the score read as an addition; nothing left to count in empties the label.
        _onTempPoints = p => { if (p == 0) textPointsTemp?.Content.Clear(); else SetNumber(textPointsTemp, "+", p); };
        _onPointsAdd = OnPointsAdd;
        _onTempAllocated = () => { };
        _onLevelEnd = OnLevelEnd;
        _onManagerDestroy = TearDown;
        _onCancelEnter = () => vignette?.SetActive(true);
        _onCancelExit = () => vignette?.SetActive(false);
        _onSlider = _ => SetBetaLevelDifficulty();
        _onComment = SetBetaLevelDifficultyComment;
    }

    private GameManager? Game => GameContext.Of(World).Game;

    /// <summary>
    /// Registers before any level is bound, since Bind needs a manager that has to find this
    /// display first. The two listeners belong to the component's own life, not to a binding, so
    /// OnDestroy removes them and Unsubscribe does not.
    /// </summary>
    protected override void Awake()
    {
        GameContext.Of(World).Serve<ILevelUI>(this);
        betaDifficultyRatingSlider?.onValueChanged.AddListener(_onSlider);
        betaDifficultyCommentInput?.onEndEdit.AddListener(_onComment);
    }

    /// <summary>
    /// Binding the same manager again changes nothing, so no handler is attached twice and running
    /// animations are not rebuilt. Another manager replaces the first.
    /// </summary>
    public void Bind(LevelManager levelManager)
    {
        if (boundLevelManager == levelManager) return;
        // Must come before the field is overwritten, as Unsubscribe works on the old manager and
        // the old controller.
        if (boundLevelManager != null) Unsubscribe();
        boundLevelManager = levelManager;
        levelManager.startSequenceTask += _onTask;
        levelManager.onHintRecommendation += _onHint;
        levelManager.onPointsChange += _onPoints;
        levelManager.onTempPointsChange += _onTempPoints;
        levelManager.onTempPointsAllocated += _onTempAllocated;
        levelManager.onLevelEnd += _onLevelEnd;
        levelManager.onPointsAdd += _onPointsAdd;
        levelManager.onDestroy += _onManagerDestroy;
        gameController = GameContext.Of(World).Controller;
        if (gameController != null)
        {
            gameController.dragCancelEnter += _onCancelEnter;
            gameController.dragCancelExit += _onCancelExit;
        }
        analytics = GameContext.Of(World).Analytics;
        popups?.Bind(levelManager);

        var level = Game?.currentLevel;
        if (victoryCharacter != null && level != null)
        {
            // An act outside these four gives null, which leaves the character's skin as it is. On
            // a victory DressAsFlinger may replace this choice with the flinger's own skin.
            string? skin = level.act switch
            {
                Act.Act1 => "Peasant",
                Act.Act2 => "ShieldMaiden",
                Act.Act3 => "Knight",
                Act.Act4 => "Queen",
                _ => null,
            };
            if (skin != null) victoryCharacter.SetSkin(skin);
        }
        PrepareAnimations();
        if (textLevelStart != null)
        {
            textLevelStart.text = Level.TitleOf(level);
        }
    }

    /// <summary>
    /// Builds the animations once per binding, paused and with auto-kill off, so each can be
    /// restarted for every gain. From() makes a tween run from the given value to the one the
    /// property holds now, which is why alpha is set to 1 before the fades are made.
    /// </summary>
    private void PrepareAnimations()
    {
        KillAnimations();
        var runner = TweenSystem.Of(World);
        if (textLevelStart != null)
        {
            var banner = textLevelStart;
            banner.color = banner.color.WithAlpha(1f);
            SLevelStart = runner.Sequence()
                .Insert(0f, runner.ToAlpha(() => banner.color, c => banner.color = c, 0f, 0.5f).From().SetEase(Ease.InSine))
                .Insert(2f, runner.ToAlpha(() => banner.color, c => banner.color = c, 0f, 1f).SetEase(Ease.InSine))
                .SetAutoKill(false)
                .Pause();
        }
        var label = textPointsTemp;
        var rect = label?.Rect;
        if (label == null || rect == null) return;
        // Taken before the tweens are built and put back after them, so building them cannot shift
        // the label from its laid-out place.
        var rest = rect.anchoredPosition;
        label.color = label.color.WithAlpha(1f);
        // Nothing happens in the first two seconds, so each Restart puts the slide off again; then
        // X goes to 50 and alpha to 0 by 2.25 s. Completion clears the flag, and the next gain
        // slides in anew.
        STempPointsOut = runner.Sequence()
            .Insert(2f, runner.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), 50f, 0.25f).SetEase(Ease.InBack))
            .Insert(2f, runner.ToAlpha(() => label.color, c => label.color = c, 0f, 0.25f))
            .SetAutoKill(false)
            .OnComplete(() => showingTempPoints = false)
            .Pause();
        STempPointsIn = runner.Sequence()
            .Insert(0f, runner.ToAlpha(() => label.color, c => label.color = c, 0f, 0.25f).From())
            .Insert(0f, runner.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), 0f, 0.25f).From().SetEase(Ease.OutBack))
            .SetAutoKill(false)
            .Pause();
        // Held at the start, the label stays out of sight until the first gain.
        label.color = label.color.WithAlpha(0f);
        rect.anchoredPosition = rest;
        var t = label.Transform;
        STempPointsStretch = t.TweenScale(1.1f, 0.25f).From().SetEase(Ease.OutBounce).SetAutoKill(false).Pause();
        // The stretch starts from 1.1, so the scale is set back to normal for the time until it
        // first plays.
        t.LocalScale = Vector2.One;
    }

    /// <summary>
    /// Start-sequence tasks arrive by name; only "textFade" concerns this display.
    /// </summary>
    private void OnStartSequenceTask(string task)
    {
        if (task != "textFade" || SLevelStart == null) return;
        SLevelStart.Restart();
    }

    /// <summary>
    /// Only moves the label; its number is written by the temporary points handler. With gains at 0
    /// s and 1.5 s, the first slides the label in, and the second stretches it and restarts the
    /// wait, so it leaves at 3.5 s instead of 2 s.
    /// </summary>
    private void OnPointsAdd(int points)
    {
        if (showingTempPoints)
        {
            STempPointsStretch?.Restart();
            STempPointsOut?.Restart();
            return;
        }
        // Out first: its start must not overwrite the fade-in that begins in the same frame.
        STempPointsOut?.Restart();
        STempPointsIn?.Restart();
        showingTempPoints = true;
    }

    /// <summary>
    /// A loss shows the failed panel and nothing else: no awards are taken and no settings saved. A
    /// victory fills its texts and rolls before the panel is shown.
    /// </summary>
    private void OnLevelEnd(int points, bool victory, string levelName)
    {
        if (!victory)
        {
            TweenedPanel.Show(failedPanel);
            return;
        }
        if (analytics is IEnvironmentSource { environment: Environment.beta }) betaFeedbackPanel?.SetActive(true);
        var lm = boundLevelManager;
        if (lm != null)
        {
            // The stars are worked out from the final points passed in. With 2 stars, rolls 0 and
            // 1 turn golden and roll 2 is left alone.
            int stars = lm.StarsFor(points);
            for (int i = 0; i < 3; i++) ShowRoll(i, i < stars);
        }
        // Each call takes one award off the manager, so the three lines must ask in the order they
        // are to be filled. Without a manager the lines are blank.
        ShowAward(achievementTextOne, achievementNoteOne, lm?.GetAndClearAchievementText() ?? "");
        ShowAward(achievementTextTwo, achievementNoteTwo, lm?.GetAndClearAchievementText() ?? "");
        ShowAward(achievementTextThree, achievementNoteThree, lm?.GetAndClearAchievementText() ?? "");
        // Follows the awards because their notes are looked up through these same settings; any
        // change made there is then part of the save.
        World.Settings.Save();
        SetNumber(finalPointsText, "", points);
        if (levelCompletedText != null) levelCompletedText.text = levelName;
        TweenedPanel.Show(victoryPanel);
        // Once shown: the picture builds its skeleton when it first wakes, which would undress it.
        if (lm?.bum != null) DressAsFlinger(lm.bum);
    }

    /// <summary>
    /// An empty award blanks both the line and its note, so placeholder text from the scene does
    /// not show.
    /// </summary>
    private void ShowAward(Text? line, Text? note, string award)
    {
        if (line != null) line.text = award;
        // Without a line to write on the word stays unexplained, to be explained where it can be.
        if (note != null) note.text = award.Length == 0 ? "" : AwardNotes.FirstTime(World.Settings, award);
    }

    /// <summary>
    /// The victory panel's flinger is the level's own: the same skeleton, skin tone and outfit as the
    /// bottom that flung, sitting as it sits.
    /// </summary>
    private void DressAsFlinger(Bum bum)
    {
        // Without a victory character or a source skeleton the method leaves the picture as Bind
        // dressed it.
        var from = bum.skeletonAnimation;
        var source = from?.Skeleton;
        if (victoryCharacter == null || from?.skeleton == null || source == null) return;
        // The order matters: the skeleton first, as skin and slots apply to it, then the skin,
        // then the slots.
        victoryCharacter.SetSkeleton(from.skeleton);
        if (source.Skin != null) victoryCharacter.SetSkin(source.Skin.Name);
        var dressed = victoryCharacter.Skeleton;
        if (dressed == null) return;
        // Copies what each slot wears at this moment, after the skin, so that pieces changed on
        // the flinger win over the skin's own.
        foreach (var slot in source.Slots)
            dressed.SetAttachment(slot.Name, slot.AttachmentName);
        // The pose is set only if the bottom names one and this skeleton has it; it plays once,
        // without looping.
        if (bum.sit.Length > 0 && dressed.Data.FindAnimation(bum.sit) != null) victoryCharacter.State?.SetAnimation(0, bum.sit, false);
    }

    /// <summary>
    /// A star not earned leaves both rolls as the scene set them. The index checks allow lists
    /// shorter than three.
    /// </summary>
    private void ShowRoll(int i, bool golden)
    {
        if (!golden) return;
        if (i < toiletRoles.Count) toiletRoles[i]?.SetActive(false);
        if (i < goldenRoles.Count) goldenRoles[i]?.SetActive(true);
    }

    // ---- beta rating panel ------------------------------------------------------------------

    public void SetBetaLevelDifficulty()
    {
        // The cast drops the fraction, so 3.7 is kept as 3.
        if (betaDifficultyRatingSlider != null) betaLevelDifficulty = (int)betaDifficultyRatingSlider.value;
    }

    public void SetBetaLevelDifficultyComment(string text) => betaLevelDifficultyComment = text ?? "";

    public void CloseBetaPanel() => betaFeedbackPanel?.SetActive(false);

    // ---- tear-down --------------------------------------------------------------------------

    private void TearDown()
    {
        // Runs when the bound manager is destroyed. Clearing the manager after detaching means a
        // later OnDestroy finds no manager to detach from, and the display then unloads its own
        // scene if it is still loaded.
        KillAnimations();
        Unsubscribe();
        boundLevelManager = null;
        if (World.IsSceneLoaded(LevelManager.LevelUISceneName)) World.UnloadScene(LevelManager.LevelUISceneName);
        else Log.Info("LevelUI: the UI scene \"" + LevelManager.LevelUISceneName + "\" is not loaded; nothing to unload.");
    }

    /// <summary>
    /// Mirrors Bind: an event added there needs its removal here, or the manager or controller
    /// would go on calling a display that is gone.
    /// </summary>
    private void Unsubscribe()
    {
        var lm = boundLevelManager;
        if (lm != null)
        {
            lm.startSequenceTask -= _onTask;
            lm.onHintRecommendation -= _onHint;
            lm.onPointsChange -= _onPoints;
            lm.onTempPointsChange -= _onTempPoints;
            lm.onTempPointsAllocated -= _onTempAllocated;
            lm.onLevelEnd -= _onLevelEnd;
            lm.onPointsAdd -= _onPointsAdd;
            lm.onDestroy -= _onManagerDestroy;
        }
        popups?.Unbind();
        if (gameController != null)
        {
            gameController.dragCancelEnter -= _onCancelEnter;
            gameController.dragCancelExit -= _onCancelExit;
        }
    }

    /// <summary>
    /// With auto-kill off, finished animations stay until killed here. Setting the fields to null
    /// turns later restarts into no-ops.
    /// </summary>
    private void KillAnimations()
    {
        SLevelStart?.Kill();
        STempPointsIn?.Kill();
        STempPointsOut?.Kill();
        STempPointsStretch?.Kill();
        SLevelStart = STempPointsIn = STempPointsOut = null;
        STempPointsStretch = null;
    }

    /// <summary>
    /// Covers the case where the display goes before its manager, and repeats harmlessly what
    /// TearDown may already have done.
    /// </summary>
    protected override void OnDestroy()
    {
        GameContext.Of(World).Withdraw<ILevelUI>(this);
        KillAnimations();
        Unsubscribe();
        boundLevelManager = null;
        betaDifficultyRatingSlider?.onValueChanged.RemoveListener(_onSlider);
        betaDifficultyCommentInput?.onEndEdit.RemoveListener(_onComment);
    }

    /// <summary>
    /// Rewrites the label's own buffer instead of assigning a new string. Without the Clear, 25
    /// after 10 would read "1025"; prefix "+" with 25 gives "+25".
    /// </summary>
    private static void SetNumber(Text? text, string prefix, int value)
    {
        if (text == null) return;
        var sb = text.Content;
        sb.Clear();
        sb.Append(prefix).Append(value);
    }

}
