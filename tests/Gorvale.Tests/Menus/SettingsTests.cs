/*
 * Opens the settings panel from the main menu of a test world, moves its controls and checks what
 * they reach: the audio mixer, the screen, the settings store and the data folder opener. The Menu
 * helper builds world and panel for each test. A control acts on the running game when its value
 * changes, while the settings file is written on Back, so the storing test reads the file through
 * new SettingsStore objects instead of the one the panel uses.
 */
using Gorvale.Context;
using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Platform;
using Gorvale.Menus;
using Gorvale.Tests.Core;
using Gorvale.Tests.Flow;

namespace Gorvale.Tests.Menus;

/// <summary>The settings panel as the main menu shows it: applied at once, stored on Back, read back after a restart.</summary>
public class SettingsTests
{
    /// <summary>
    /// Returns the world along with the panel, and the caller must dispose that world. A given
    /// screen is registered before the panel opens, because the panel fills its resolution list
    /// from it.
    /// </summary>
    private static (FlowWorld World, Settings Panel) Menu(SettingsStore store, ScreenInfo? screen = null)
    {
        var w = new FlowWorld(settings: store);
        if (screen != null) w.World.SetService(screen);
        w.Step(1f);
        var menu = w.World.FindObjectOfType<MainMenuUI>()!;
        menu.OpenSettings();
        w.Step(0.1f);
        return (w, w.World.FindObjectOfType<Settings>()!);
    }

    /// <summary>
    /// The rows fit a straight line from -80 dB: music and effects gain 80 times the slider value
    /// and BOPVolume 75 times. At 0.5 that is -80 + 40 = -40 and -80 + 37.5 = -42.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, -80f)]
    [InlineData(0.5f, -40f, -42.5f)]
    [InlineData(1f, 0f, -5f)]
    public void Sliders_set_the_mixer_in_decibels_at_once(float value, float db, float bop)
    {
        var (w, panel) = Menu(new SettingsStore());
        using var _ = w;
        // For the rows 0 and 1 the slider first goes to the opposite end, so that the second
        // assignment is a real change even if it already stood at the wanted value.
        panel.musicSlider!.value = 1f - value;
        panel.musicSlider.value = value;
        panel.sfxSlider!.value = 1f - value;
        panel.sfxSlider.value = value;
        var audio = GameContext.Of(w.World).Manager<AudioManager>()!;
        Assert.Equal(db, audio.GetVolume("MusicVolume"), 3);
        Assert.Equal(db, audio.GetVolume("SFXVolume"), 3);
        Assert.Equal(bop, audio.GetVolume("BOPVolume"), 3);
    }

    [Fact]
    public void Open_data_folder_shows_the_data_folder_and_leaves_the_panel_open()
    {
        var (w, panel) = Menu(new SettingsStore());
        using var _ = w;
        var opener = new LoggedDataFolderOpener("/the/data");
        w.World.SetService<IDataFolderOpener>(opener);
        Assert.Equal("Open data folder", panel.openDataFolderButton!.GetComponentInChildren<Gorvale.Engine.UI.Text>()!.text);
        panel.openDataFolderButton.onClick.Invoke();
        Assert.Equal(1, opener.Opened);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_stores_the_values_which_are_the_same_after_a_restart_and_other_keys_stay()
    {
        // A name of its own for each run keeps parallel or aborted runs from reading each other's
        // file.
        string file = Path.Combine(Path.GetTempPath(), "gorvale-menus-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{ "SoundMuted": 0, "SomethingElse": "kept" }""");
        try
        {
            var (w, panel) = Menu(new SettingsStore(file));
            using (w)
            {
                panel.musicSlider!.value = 0.25f;
                panel.aimingSensitivitySlider!.value = 1.5f;
                panel.invertAiming!.isOn = false;
                // A change alone stores nothing; Back does.
                Assert.False(new SettingsStore(file).HasKey("MusicVolume"));
                panel.backButton!.onClick.Invoke();
                Assert.False(panel.GameObject.ActiveSelf);
            }

            var stored = new SettingsStore(file);
            Assert.Equal(0.25f, stored.GetFloat("MusicVolume"), 3);
            Assert.Equal(1.5f, stored.GetFloat("AimingSensitivity"), 3);
            Assert.Equal(0, stored.GetInt("InvertAim", -1));
            Assert.Equal("kept", stored.GetString("SomethingElse"));

            // A second world on a new store over the same file stands for the restart. The music
            // slider's 0.25 must reach the mixer as -80 + 20 = -60 dB, not just the slider.
            var (again, reopened) = Menu(new SettingsStore(file));
            using (again)
            {
                Assert.Equal(-60f, GameContext.Of(again.World).Manager<AudioManager>()!.GetVolume("MusicVolume"), 3);
                Assert.Equal(0.25f, reopened.musicSlider!.value, 3);
                Assert.False(reopened.invertAiming!.isOn);
                Assert.Equal(1.5f, GameContext.Of(again.World).Game!.aimingSensitivity, 3);
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_resolution_list_is_the_displays_own_and_selects_the_current_size_or_the_first()
    {
        var screen = new ScreenInfo(1280, 720);
        screen.Resolutions.AddRange(new[] { new ScreenResolution(1920, 1080, 60), new ScreenResolution(1280, 720, 60), new ScreenResolution(1280, 720, 75) });
        var (w, panel) = Menu(new SettingsStore(), screen);
        using var _ = w;
        Assert.Equal(new[] { "1920x1080 60hz", "1280x720 60hz", "1280x720 75hz" }, panel.resolutionDropdown!.options);
        // Two entries match 1280x720, at index 1 and 2, and the later one is selected.
        Assert.Equal(2, panel.resolutionDropdown.value);

        panel.resolutionDropdown.value = 0;
        Assert.Equal((1920, 1080), (screen.Width, screen.Height));

        screen.Resolutions.Clear();
        // A refresh rate of 0 leaves the rate out of the label. 800x600 is not the current
        // 1920x1080, so the selection falls back to index 0.
        screen.Resolutions.Add(new ScreenResolution(800, 600, 0));
        // Switching the panel off and on makes it read the screen's list again; changing the list
        // alone is not what the test relies on.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        Assert.Equal(0, panel.resolutionDropdown.value);
        Assert.Equal("800x600", panel.resolutionDropdown.options[0]);

        // No modes at all: nothing to choose, nothing fails.
        screen.Resolutions.Clear();
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        Assert.Empty(panel.resolutionDropdown.options);
        // With an empty list both 0 and -1 are out of range, and neither may throw.
        panel.SetResolution(0);
        panel.SetResolution(-1);
    }
}
