using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Input;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>
/// The pause menu of a level: the pause button or Escape opens it, pauses the level and stops the world's
/// clock, shows a random tip and the level's name; close, settings, sound, restart, map, home, outfits and
/// the book of kinds sit on it. After the level has ended Escape does nothing.
/// </summary>
public sealed class PauseMenu : Component
{
    public LevelManager? levelManager;
    public IPausableLevel? endLevelManager;
    [Setting] public Button? restartButton { get; set; }
    [Setting] public GameObject? menuContainer { get; set; }
    [Setting] public GameObject? settingsPanel { get; set; }
    [Setting] public Button? pauseButton { get; set; }
    [Setting] public Button? closeButton { get; set; }
    [Setting] public Button? settingsButton { get; set; }
    [Setting] public Button? musicButton { get; set; }
    [Setting] public Button? bookOfPooButton { get; set; }
    [Setting] public Button? homeButton { get; set; }
    [Setting] public Button? mapButton { get; set; }
    [Setting] public Button? cosmeticsButton { get; set; }
    /// <summary>The question before the outfits button leaves the level, with its two answers.</summary>
    [Setting] public GameObject? leavePanel { get; set; }
    [Setting] public Button? leaveButton { get; set; }
    [Setting] public Button? stayButton { get; set; }
    [SceneName] [Setting] public string outfitsScene { get; set; } = "Cosmetics";
    [Setting] public string musicButtonImageOn { get; set; } = "ui/icon_sound_on";
    [Setting] public string musicButtonImageOff { get; set; } = "ui/icon_sound_off";
    [Setting] public Text? tipText { get; set; }
    [Setting] public Text? levelName { get; set; }
    /// <summary>The points each golden roll asks for, so the player knows the marks before the end.</summary>
    [Setting] public Text? starMarks { get; set; }
    /// <summary>The tips drawn from while paused.</summary>
    [Setting] public List<string> tips { get; set; } = new();
    public InputControls? inputControls;
    public InputAction? escape;
    /// <summary>
    /// Turns true at once in OpenMenu but false only when the closing animation has fully rewound,
    /// so it is still true while the menu is on its way out.
    /// </summary>
    public bool open;

    public Sequence? _SPauseMenuIn { get; private set; }

    private readonly Action _openMenu, _closeMenu, _openSettings, _toggleSound, _updateSoundButton, _leaving;
    private readonly Action _askToLeave, _leaveForOutfits, _stay;
    private Flow.SceneLoader? _loader;
    private readonly Action<InputAction.CallbackContext> _escapePressed;
    private readonly Action<bool> _focusChanged;

    public PauseMenu()
    {
        _openMenu = OpenMenu;
        _closeMenu = CloseMenu;
        _openSettings = OpenSettings;
        _toggleSound = ToggleSound;
        _updateSoundButton = UpdateSoundButton;
        _escapePressed = EscapePressed;
        _leaving = ReleaseForLeaving;
        _focusChanged = FocusChanged;
        _askToLeave = AskToLeaveForOutfits;
        _leaveForOutfits = LeaveForOutfits;
        _stay = () => leavePanel?.SetActive(false);
        _padChanged = PadChanged;
    }

    private readonly Action<bool> _padChanged;

    // A pad pulled out mid-level leaves the player without their controls: stop and wait for them.
    private void PadChanged(bool connected)
    {
        if (connected || open || State != LevelManager.LevelState.started) return;
        Log.Info("The gamepad was pulled out; the level pauses.");
        OpenMenu();
    }

    private GameContext Services => GameContext.Of(World);

    protected override void Awake()
    {
        levelManager = GameContext.Of(World).Level;
        endLevelManager = GameContext.Of(World).EndLevel as IPausableLevel;
        closeButton?.onClick.AddListener(_closeMenu);
        settingsButton?.onClick.AddListener(_openSettings);
        pauseButton?.onClick.AddListener(_openMenu);
        musicButton?.onClick.AddListener(_toggleSound);
        cosmeticsButton?.onClick.AddListener(_askToLeave);
        leaveButton?.onClick.AddListener(_leaveForOutfits);
        stayButton?.onClick.AddListener(_stay);
        leavePanel?.SetActive(false);
        GameContext.Of(World).GameEvents.SoundToggled += _updateSoundButton;
        inputControls = new InputControls(GameContext.Of(World).Input, World.Content);
        escape = inputControls.CameraDrag.Escape;
        InitTweens();
        menuContainer?.SetActive(false);
        // Retry, the map and the menu leave through a screen change, whose fade needs the clock running.
        _loader = GameContext.Of(World).Loader;
        if (_loader != null) _loader.FadeInStart += _leaving;
    }

    protected override void OnEnable()
    {
        if (World.GetService<WindowFocus>() is { } focus) focus.Changed += _focusChanged;
        if (escape == null) return;
        escape.performed += _escapePressed;
        escape.Enable();
        Services.Input.Devices.GamepadConnectionChanged += _padChanged;
    }

    protected override void OnDisable()
    {
        if (World.GetService<WindowFocus>() is { } focus) focus.Changed -= _focusChanged;
        if (escape == null) return;
        escape.performed -= _escapePressed;
        escape.Disable();
        Services.Input.Devices.GamepadConnectionChanged -= _padChanged;
    }

    protected override void Start()
    {
        // A game without the outfits screen shows no button for it.
        if (!World.Content.SceneExists(outfitsScene)) cosmeticsButton?.GameObject.SetActive(false);
        UpdateSoundButton();
        var level = GameContext.Of(World).Game?.currentLevel;
        if (starMarks != null) starMarks.text = StarMarksOf(levelManager);
        if (levelName == null) return;
        // A scene opened outside the catalogue still says where the player is.
        if (level == null) levelName.text = World.ActiveScene?.Name ?? "";
        else levelName.text = Level.TitleOf(level);
    }

    /// <summary>"Golden rolls at 100 · 200 · 300 points"; "" for a level without marks (the closing level).</summary>
    public static string StarMarksOf(LevelManager? level)
    {
        if (level == null || level.pointsRequiredForThreeStars <= 0) return "";
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return "Golden rolls at " + level.pointsRequiredForOneStar.ToString(c) + " \u00b7 " + level.pointsRequiredForTwoStars.ToString(c)
            + " \u00b7 " + level.pointsRequiredForThreeStars.ToString(c) + " points";
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(_closeMenu);
        settingsButton?.onClick.RemoveListener(_openSettings);
        pauseButton?.onClick.RemoveListener(_openMenu);
        musicButton?.onClick.RemoveListener(_toggleSound);
        cosmeticsButton?.onClick.RemoveListener(_askToLeave);
        leaveButton?.onClick.RemoveListener(_leaveForOutfits);
        stayButton?.onClick.RemoveListener(_stay);
        GameContext.Of(World).GameEvents.SoundToggled -= _updateSoundButton;
        if (_loader != null) _loader.FadeInStart -= _leaving;
        _SPauseMenuIn?.Kill();
        GamePause.Of(World).Release(this);
        inputControls?.Dispose();
    }

    /// <summary>The level's state as the menu sees it: the closing level's when there is one.</summary>
    private LevelManager.LevelState State =>
        endLevelManager?.levelState ?? levelManager?.levelState ?? LevelManager.LevelState.loaded;

    private void EscapePressed(InputAction.CallbackContext context) => Escape();

    /// <summary>Escape: closes the book or a panel opened from the menu (back to the menu), else opens or closes the menu.</summary>
    public void Escape()
    {
        // An open book of kinds takes Escape for itself.
        if (Services.BookOfPoo is BookOfPoo { IsOpen: true } book)
        {
            book.CloseBookOfPoo();
            return;
        }
        if (State == LevelManager.LevelState.ended) return;
        // A panel opened from the menu goes back to the menu first.
        if (open && settingsPanel is { ActiveSelf: true }) { settingsPanel.SetActive(false); return; }
        if (open && leavePanel is { ActiveSelf: true }) { leavePanel.SetActive(false); return; }
        // Escape during an aim gives the aim up; the next one pauses.
        if (!open && Services.Controller?.CancelAim() == true) return;
        if (open) CloseMenu();
        else OpenMenu();
    }

    // A player who switches to another window comes back to a paused level, not a lost one.
    private void FocusChanged(bool hasFocus)
    {
        if (!hasFocus && !open) OpenMenu();
    }

    public void OpenMenu()
    {
        if (State == LevelManager.LevelState.ended) return;
        levelManager?.PauseLevel();
        endLevelManager?.PauseLevel();
        // Holders form a set keyed by reference, so holding twice counts once and a single Release
        // undoes it.
        GamePause.Of(World).Hold(this);
        UpdateSoundButton();
        // With no tips the text stays as the scene has it.
        if (tipText != null && tips.Count > 0) tipText.text = tips[World.Random.Range(0, tips.Count)];
        // The container must be active before the sequence plays, because Awake and each finished
        // rewind leave it inactive.
        menuContainer?.SetActive(true);
        open = true;
        _SPauseMenuIn?.PlayForward();
        Services.Audio.PlaySFX("ScrollsAppear", 0f, 0f);
        Services.Analytics._AEPauseToggle(true);
    }

    public void CloseMenu()
    {
        Log.Info("Closing Menu");
        settingsPanel?.SetActive(false);
        levelManager?.ResumeLevel();
        endLevelManager?.ResumeLevel();
        // The clock restarts only if nothing else holds a pause: with this menu and one other
        // holder, releasing this one leaves TimeScale at 0.
        GamePause.Of(World).Release(this);
        // Starts the way out only; the rewind callback set in InitTweens hides the container and
        // clears open.
        _SPauseMenuIn?.PlayBackwards();
        Services.Analytics._AEPauseToggle(false);
    }

    /// <summary>Lets the clock run again before the menu's button leaves the level (a fade needs time to pass).</summary>
    public void ReleaseForLeaving()
    {
        // Runs at any screen change the loader fades, whether or not the menu is open; without a
        // hold it has no effect.
        GamePause.Of(World).Release(this);
        // Only a manager that is actually paused is resumed, so one that is loaded or ended keeps
        // its state.
        if (levelManager != null && levelManager.levelState == LevelManager.LevelState.paused) levelManager.ResumeLevel();
        if (endLevelManager is { levelState: LevelManager.LevelState.paused }) endLevelManager.ResumeLevel();
    }

    private void OpenSettings() => settingsPanel?.SetActive(true);

    /// <summary>The outfits screen is a screen of its own: going there ends this play, so the menu asks first.</summary>
    public void AskToLeaveForOutfits() => leavePanel?.SetActive(true);

    /// <summary>To the wardrobe, whose Back brings the player to this level again, started afresh.</summary>
    public void LeaveForOutfits()
    {
        leavePanel?.SetActive(false);
        var game = Services.Game;
        if (game != null) game.outfitsReturnToLevel = true;
        Services.SceneLoader.LoadScene(outfitsScene);
    }

    private void ToggleSound()
    {
        GameContext.Of(World).Game?.ToggleSound();
        // Reads the setting again here as well as on SoundToggled, so the picture is right even if
        // no event came.
        UpdateSoundButton();
    }

    private void UpdateSoundButton()
    {
        if (musicButton == null) return;
        var image = musicButton.GetComponent<Image>();
        if (image == null) return;
        // Only a stored 1 shows the muted picture; a missing setting reads as 0 and shows sound
        // on.
        image.sprite = World.Settings.GetInt("SoundMuted", 0) == 1 ? musicButtonImageOff : musicButtonImageOn;
    }

    private void InitTweens()
    {
        var tweens = TweenSystem.Of(World);
        // Kept alive after finishing so that it can be played both ways again and again, run on
        // unscaled time because the clock stands still while the menu is open, and paused so that
        // building it does not play it.
        var seq = tweens.Sequence().SetAutoKill(false).SetUpdate(true).Pause();
        // The starts are staggered so that the last rises, at 0.1 s and lasting 0.15 s, end at
        // 0.25 s together with the two fades.
        RiseIn(seq, tweens, cosmeticsButton, 0f);
        RiseIn(seq, tweens, musicButton, 0.05f);
        RiseIn(seq, tweens, homeButton, 0.1f);
        RiseIn(seq, tweens, mapButton, 0.1f);
        RiseIn(seq, tweens, bookOfPooButton, 0f);
        FadeGroup(seq, tweens, restartButton?.GameObject, 0.25f);
        FadeGroup(seq, tweens, menuContainer, 0.25f);
        seq.OnRewind(() =>
        {
            open = false;
            menuContainer?.SetActive(false);
        });
        _SPauseMenuIn = seq;
    }

    // A button rises 64 reference pixels into place while its picture fades in.
    private static void RiseIn(Sequence seq, TweenRunner tweens, Button? button, float at)
    {
        var rect = button?.GetComponent<UIRect>();
        if (rect != null)
        {
            // The laid-out position is read once, when the sequence is built, and is where the
            // rise ends.
            var rest = rect.anchoredPosition;
            // From makes the given value the start and the present one the end: a button resting
            // at Y 100 begins at 36 and rises to 100. Only Y is written, so X keeps its current
            // value.
            seq.Insert(at, tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), rest.Y - 64f, 0.15f).From());
        }
        // The picture's fade is inserted at 0 whatever the button's own start, so only the rise is
        // staggered.
        var image = button?.GetComponent<Image>();
        if (image != null)
            seq.Insert(0f, tweens.ToAlpha(() => image.color, c => image.color = c, 0f, 0.15f).From());
    }

    private static void FadeGroup(Sequence seq, TweenRunner tweens, GameObject? go, float seconds)
    {
        var group = go?.GetComponent<CanvasGroup>();
        // Without a CanvasGroup the object is left out of the sequence and appears at full
        // strength.
        if (group == null) return;
        seq.Insert(0f, tweens.To(() => group.alpha, a => group.alpha = a, 0f, seconds).From());
    }
}
