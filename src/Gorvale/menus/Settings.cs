/*
 * Ties the panel's widgets to the audio mixer, the game manager and the display. Awake wires each
 * widget to a setter, and OnEnable loads stored values into the widgets and pushes them through
 * the same setters. The game manager holds the live volumes, sensitivity and aim direction, so
 * SaveSettings reads them from there and not from the sliders. The resolution list is shared
 * state: drop-down indexes are valid only against the list that FillResolutions last built.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Gorvale.Services;

namespace Gorvale.Menus;

/// <summary>
/// The settings panel: music and effects volume, mute, aiming sensitivity, inverted aim, screen resolution
/// from the display's own list and full screen. Every change applies at once; Back (and the panel going
/// away) stores them in the settings file, whose other keys are left as they are.
/// </summary>
public sealed class Settings : Component
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SFXVolume";
    public const string AimingSensitivityKey = "AimingSensitivity";
    public const string InvertAimKey = "InvertAim";
    public const string SoundMutedKey = "SoundMuted";
    public const string ScreenWidthKey = "ScreenWidth";
    public const string ScreenHeightKey = "ScreenHeight";
    public const string FullScreenKey = "FullScreen";

    [Setting] public Slider? musicSlider { get; set; }
    [Setting] public Slider? sfxSlider { get; set; }
    [Setting] public Slider? aimingSensitivitySlider { get; set; }
    [Setting] public Button? backButton { get; set; }
    [Setting] public Button? saveButton { get; set; }
    [Setting] public GameObject? settingsPanel { get; set; }
    [Setting] public Dropdown? resolutionDropdown { get; set; }
    [Setting] public Toggle? invertAiming { get; set; }
    [Setting] public Toggle? muteToggle { get; set; }
    [Setting] public Toggle? fullScreenToggle { get; set; }
    /// <summary>Shows the data folder (saves, settings, the log, crash reports) in the system's file manager.</summary>
    [Setting] public Button? openDataFolderButton { get; set; }
    public List<ScreenResolution> resolutions = new();

    /// <summary>
    /// Each delegate is made once in the constructor, so OnDestroy removes the same ones that Awake
    /// added.
    /// </summary>
    private readonly Action<float> _music, _sfx, _sensitivity;
    private readonly Action<bool> _invert, _mute, _fullScreen;
    private readonly Action<int> _resolution;
    private readonly Action _close, _save, _openDataFolder;
    /// <summary>
    /// Becomes true at the end of OnEnable; until then SaveSettings writes nothing, so a panel
    /// destroyed before it was ever shown leaves the file alone.
    /// </summary>
    private bool _loaded;

    public Settings()
    {
        _music = SetMusicVolume;
        _sfx = SetSFXVolume;
        _sensitivity = SetAimingSensitivity;
        _invert = SetInvertAim;
        _mute = SetMuted;
        _fullScreen = SetFullScreen;
        _resolution = SetResolution;
        _close = CloseSettings;
        _save = SaveSettings;
        _openDataFolder = OpenDataFolder;
    }

    private GameContext Services => GameContext.Of(World);

    private GameManager? Game => GameContext.Of(World).Game;

    private ScreenInfo? Screen => World.GetService<ScreenInfo>();

    protected override void Awake()
    {
        musicSlider?.onValueChanged.AddListener(_music);
        sfxSlider?.onValueChanged.AddListener(_sfx);
        aimingSensitivitySlider?.onValueChanged.AddListener(_sensitivity);
        invertAiming?.onValueChanged.AddListener(_invert);
        muteToggle?.onValueChanged.AddListener(_mute);
        fullScreenToggle?.onValueChanged.AddListener(_fullScreen);
        resolutionDropdown?.onValueChanged.AddListener(_resolution);
        // Back carries two listeners, one that hides the panel and one that stores the settings.
        // Saving reads the game, the screen and the drop-down's value, none of which depends on
        // the panel being visible.
        backButton?.onClick.AddListener(_close);
        backButton?.onClick.AddListener(_save);
        openDataFolderButton?.onClick.AddListener(_openDataFolder);
    }

    /// <summary>Each time the panel is shown it reads the stored values back; setting them applies them.</summary>
    protected override void OnEnable()
    {
        var s = World.Settings;
        // Applied explicitly: a slider already at the stored value would not report it.
        float music = s.GetFloat(MusicVolumeKey, 1f), sfx = s.GetFloat(SfxVolumeKey, 1f), sensitivity = s.GetFloat(AimingSensitivityKey, 1f);
        // With no stored value the aim is inverted; a stored number other than 1 reads as not
        // inverted.
        bool invert = s.GetInt(InvertAimKey, 1) == 1;
        musicSlider?.SetValueWithoutNotify(music);
        sfxSlider?.SetValueWithoutNotify(sfx);
        aimingSensitivitySlider?.SetValueWithoutNotify(sensitivity);
        invertAiming?.SetIsOnWithoutNotify(invert);
        SetMusicVolume(music);
        SetSFXVolume(sfx);
        SetAimingSensitivity(sensitivity);
        SetInvertAim(invert);
        // Only the toggle's look is set here, without a notification, because the stored flag is
        // already the state that SetMuted compares against.
        muteToggle?.SetIsOnWithoutNotify(s.GetInt(SoundMutedKey, 0) == 1);
        // Full screen is read from the display, not from the stored key, so the toggle shows the
        // mode actually in use.
        fullScreenToggle?.SetIsOnWithoutNotify(Screen?.IsFullScreen ?? false);
        FillResolutions();
        _loaded = true;
    }

    private void FillResolutions()
    {
        resolutions.Clear();
        var screen = Screen;
        if (screen != null) resolutions.AddRange(screen.Resolutions);
        if (resolutionDropdown == null) return;
        resolutionDropdown.options.Clear();
        // Options are added in list order, so an option's index is also its index in resolutions;
        // SetResolution, SetFullScreen and SelectedOr rely on that.
        for (int i = 0; i < resolutions.Count; i++) resolutionDropdown.options.Add(resolutions[i].ToString());
        // The first entry is the fallback when none matches the current size; if several match,
        // the last one wins.
        int selected = 0;
        for (int i = 0; i < resolutions.Count; i++)
            if (screen != null && resolutions[i].Width == screen.Width && resolutions[i].Height == screen.Height) selected = i;
        // An empty list has nothing to select; the drop-down stays blank and inert.
        resolutionDropdown.interactable = resolutions.Count > 0;
        if (resolutions.Count > 0) resolutionDropdown.SetValueWithoutNotify(selected);
        resolutionDropdown.RefreshShownValue();
    }

    /// <summary>
    /// Clamps v to 0..1, so the result stays between a and b: Lerp(-80, 0, 0.5) gives -40, and a v
    /// of 1.5 gives 0.
    /// </summary>
    public static float Lerp(float a, float b, float v) => a + (b - a) * Math.Clamp(v, 0f, 1f);

    public void SetMusicVolume(float value)
    {
        Services.Audio.SetVolume(MusicVolumeKey, Lerp(-80f, 0f, value));
        // The game keeps the raw slider value, not the mapped level, because SaveSettings stores
        // it and OnEnable feeds it back to the slider.
        if (Game is { } game) game.musicVolume = value;
    }

    public void SetSFXVolume(float value)
    {
        Services.Audio.SetVolume(SfxVolumeKey, Lerp(-80f, 0f, value));
        // The effects slider also drives this second channel, which tops out at -5 instead of 0:
        // at 0.5 it gets -42.5 while the effects channel gets -40.
        Services.Audio.SetVolume("BOPVolume", Lerp(-80f, -5f, value));
        if (Game is { } game) game.sfxVolume = value;
    }

    public void SetAimingSensitivity(float value)
    {
        if (Game is { } game) game.aimingSensitivity = value;
    }

    public void SetInvertAim(bool value)
    {
        if (Game is { } game) game.invertAim = value;
    }

    /// <summary>Mute follows the toggle; the audio manager keeps "SoundMuted" itself.</summary>
    public void SetMuted(bool muted)
    {
        // ToggleSound flips the state rather than setting it, so a call when the flag already
        // agrees would turn the sound the wrong way.
        bool now = World.Settings.GetInt(SoundMutedKey, 0) == 1;
        if (muted == now) return;
        if (Game is { } game) game.ToggleSound();
        else Services.Audio.ToggleSound();
    }

    public void SetResolution(int index)
    {
        // An index outside the list, such as any index while the list is empty, is ignored.
        if (index < 0 || index >= resolutions.Count) return;
        var screen = Screen;
        if (screen == null) return;
        var r = resolutions[index];
        screen.RequestMode(r.Width, r.Height, screen.IsFullScreen);
    }

    public void SetFullScreen(bool fullScreen)
    {
        var screen = Screen;
        if (screen == null || screen.IsFullScreen == fullScreen) return;
        int w = screen.Width, h = screen.Height;
        // Switching modes asks for the resolution picked in the drop-down; without a drop-down or
        // a valid index it keeps the current size.
        int i = resolutionDropdown?.value ?? -1;
        if (i >= 0 && i < resolutions.Count) (w, h) = (resolutions[i].Width, resolutions[i].Height);
        screen.RequestMode(w, h, fullScreen);
    }

    private void CloseSettings() => settingsPanel?.SetActive(false);

    public void OpenDataFolder() => World.GetService<IDataFolderOpener>()?.OpenDataFolder();

    private void SaveSettings()
    {
        if (!_loaded) return;
        var s = World.Settings;
        var game = Game;
        // Without a game manager there are no live values to read, so these four keys keep what
        // the file already holds.
        if (game != null)
        {
            s.SetFloat(SfxVolumeKey, game.sfxVolume);
            s.SetFloat(MusicVolumeKey, game.musicVolume);
            s.SetFloat(AimingSensitivityKey, game.aimingSensitivity);
            s.SetInt(InvertAimKey, game.invertAim ? 1 : 0);
        }
        var screen = Screen;
        // The display keys are written only when a screen service exists and its ApplyMode is set.
        // Mute is absent here because the audio manager stores it.
        if (screen != null && screen.ApplyMode != null)
        {
            // In full screen the picked resolution is stored, while in a window it is the actual
            // size: with 1280 by 720 picked, a 1000 by 600 window stores 1000 and 600, but full
            // screen stores 1280 and 720.
            s.SetInt(ScreenWidthKey, screen.IsFullScreen ? SelectedOr(screen).Width : screen.Width);
            s.SetInt(ScreenHeightKey, screen.IsFullScreen ? SelectedOr(screen).Height : screen.Height);
            s.SetBool(FullScreenKey, screen.IsFullScreen);
        }
        s.Save();
    }

    private (int Width, int Height) SelectedOr(ScreenInfo screen)
    {
        int i = resolutionDropdown?.value ?? -1;
        return i >= 0 && i < resolutions.Count ? (resolutions[i].Width, resolutions[i].Height) : (screen.Width, screen.Height);
    }

    protected override void OnDestroy()
    {
        // Saves here too, so changes survive when the panel is destroyed without Back being
        // pressed.
        SaveSettings();
        musicSlider?.onValueChanged.RemoveListener(_music);
        sfxSlider?.onValueChanged.RemoveListener(_sfx);
        aimingSensitivitySlider?.onValueChanged.RemoveListener(_sensitivity);
        invertAiming?.onValueChanged.RemoveListener(_invert);
        muteToggle?.onValueChanged.RemoveListener(_mute);
        fullScreenToggle?.onValueChanged.RemoveListener(_fullScreen);
        resolutionDropdown?.onValueChanged.RemoveListener(_resolution);
        backButton?.onClick.RemoveListener(_close);
        openDataFolderButton?.onClick.RemoveListener(_openDataFolder);
        backButton?.onClick.RemoveListener(_save);
    }
}
