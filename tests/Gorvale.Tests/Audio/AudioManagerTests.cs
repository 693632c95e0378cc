/*
 * Checks AudioManager through its public calls, with most tests building a fresh AudioWorld and
 * moving time on only with Step, so fades run on simulated frames rather than real seconds.
 * Volumes are read in two places: a sound's own level from its AudioPlayer, between 0 and 1, and
 * the mixer's named volumes in decibels, where -80 is the bottom and 0 is full. The first test
 * needs no world and compares the shipped sound list with the recipe files. The settings test runs
 * two worlds, one after the other, over a single file.
 */
using System.Text.Json;
using Gorvale.Audio;
using Gorvale.Engine.Platform;
using Gorvale.Kinds;
using Gorvale.Tests.Core;

namespace Gorvale.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void Every_game_sound_is_listed_once_with_its_own_clip_and_the_group_of_its_recipe()
    {
        var list = SoundList.Load(Path.Combine(GameHarness.ContentFolder, SoundList.ContentPath));
        // The count is fixed on purpose, so adding or removing a sound in the list means changing
        // this number as well.
        Assert.Equal(62, list.Select(s => s.name).Distinct().Count());
        Assert.Equal(list.Count, SoundList.ClipNames(Path.Combine(GameHarness.ContentFolder, SoundList.ContentPath)).Count);
        foreach (var sound in list)
        {
            Assert.Equal(sound.name, sound.clipName);
            // A listed sound without a recipe file fails here too, because the read throws before
            // the groups are compared.
            using var recipe = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "sounds", sound.name + ".json")));
            Assert.Equal(recipe.RootElement.GetProperty("group").GetString(), sound.group);
        }
    }

    /// <summary>
    /// The last four columns are the lowest and highest offsets from the sound's listed pitch and
    /// volume. For a pitch of 0.3 the draw lies in 0.15 to 0.3, and for -0.3 the bounds swap to
    /// -0.3 to -0.15, since the low bound must stay the smaller number. An argument of 0 leaves the
    /// listed value as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.15f, 0.3f, 0f, 0f)]
    [InlineData(-0.3f, 0f, -0.3f, -0.15f, 0f, 0f)]
    [InlineData(0f, 0.2f, 0f, 0f, 0.1f, 0.2f)]
    [InlineData(0f, -0.4f, 0f, 0f, -0.4f, -0.2f)]
    public void PlaySFX_adds_a_draw_between_half_the_argument_and_the_argument(float pitch, float volume, float pLo, float pHi, float vLo, float vHi)
    {
        using var w = new AudioWorld();
        var pop = w.Audio.Find("Pop")!;
        var player = w.Player("Pop");
        // The draw is random, so one call proves little; a hundred make a wrong range likely to
        // show. The 1e-5 only absorbs float rounding.
        for (int i = 0; i < 100; i++)
        {
            w.Audio.PlaySFX("Pop", pitch, volume, false);
            Assert.InRange(player.Pitch, pop.pitch + pLo - 1e-5f, pop.pitch + pHi + 1e-5f);
            Assert.InRange(player.Volume, pop.volume + vLo - 1e-5f, pop.volume + vHi + 1e-5f);
            // Stopping after each round clears the player, so the count of one below belongs to
            // the last call alone.
            player.Stop();
        }
        w.Audio.PlaySFX("Pop", pitch, volume, false);
        Assert.Equal(1, player.ActiveOneShots); // started once, not twice
        Assert.False(player.Loop);
    }

    [Fact]
    public void Switching_themes_fades_the_old_one_out_and_the_new_one_up_to_half()
    {
        using var w = new AudioWorld();
        w.Audio.PlayLevelTheme();
        // 2.5 s outlasts the 2 s fade, so the theme has settled at 0.5.
        w.Step(2.5f);
        Assert.True(w.Audio.IsPlaying("LevelTheme"));
        Assert.Equal(0.5f, w.Player("LevelTheme").Volume, 3);

        w.Audio.PlayLevelTheme(); // already playing: nothing changes
        Assert.Equal(0.5f, w.Player("LevelTheme").Volume, 3);

        w.Audio.PlayMainTheme();
        w.Step(1f);
        Assert.True(w.Audio.IsPlaying("LevelTheme"));
        // One second in, the fade is about halfway: the new theme has left its listed volume but
        // not yet reached 0.5, while the old one is still sounding. At 2.2 s both ends are
        // settled.
        Assert.InRange(w.Player("Theme").Volume, w.Audio.Find("Theme")!.volume + 0.01f, 0.49f);
        w.Step(1.2f);
        Assert.False(w.Audio.IsPlaying("LevelTheme"));
        Assert.True(w.Audio.IsPlaying("Theme"));
        Assert.Equal(0.5f, w.Player("Theme").Volume, 3);
        Assert.True(w.Player("Theme").Loop);
    }

    [Fact]
    public void An_acts_variation_takes_over_the_level_theme_and_the_next_switch_plays_it()
    {
        using var w = new AudioWorld();
        var original = w.Player("LevelTheme").Clip;
        w.Audio.PlayLevelTheme();
        w.Step(0.5f);

        w.Audio.UseClip("LevelTheme", "LevelThemeAct2");
        // Changing the clip stops the theme that was playing, so a caller has to start it again to
        // hear the variation.
        Assert.False(w.Audio.IsPlaying("LevelTheme"));
        var variation = w.Player("LevelTheme").Clip;
        Assert.NotNull(variation);
        Assert.NotSame(original, variation);
        w.Audio.PlayLevelTheme();
        w.Step(0.1f);
        Assert.True(w.Audio.IsPlaying("LevelTheme"));

        w.Audio.UseClip("LevelTheme", "LevelThemeAct2"); // the same clip again: the theme plays on
        Assert.True(w.Audio.IsPlaying("LevelTheme"));
        // A name with no clip leaves the current clip in place and logs a warning, so a wrong act
        // theme does not silence the level.
        w.Audio.UseClip("LevelTheme", "NoSuchTheme");
        Assert.Same(variation, w.Player("LevelTheme").Clip);
        Assert.Contains(w.Warnings, m => m.Contains("NoSuchTheme"));
    }

    [Fact]
    public void Returning_to_a_level_while_its_theme_still_fades_out_brings_the_level_theme_back()
    {
        using var w = new AudioWorld();
        w.Audio.PlayLevelTheme();
        w.Step(2.5f);
        w.Audio.PlayMainTheme();   // off to the map
        w.Step(0.8f);
        w.Audio.PlayLevelTheme();  // and back into a level before the 2 s fade is over
        // Three seconds is longer than a whole fade, so a fade-out left running on the level theme
        // would have had time to stop it, and the map's theme has time to end.
        w.Step(3f);
        Assert.True(w.Audio.IsPlaying("LevelTheme"));
        Assert.Equal(0.5f, w.Player("LevelTheme").Volume, 3);
        Assert.False(w.Audio.IsPlaying("Theme"));
    }

    /// <summary>
    /// The depth of the duck depends on the slider: at 1 the music falls from 0 to -20 dB, at 0.1
    /// only from -72 to -73.6 dB. The last row has no sound of its own, yet it ducks the music all
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(1f, PooType.mrBrown, -20f, "MrBrownAnnouncement")]
    [InlineData(0.1f, PooType.nutJob, -73.6f, "NutjobAnnouncement")]
    [InlineData(1f, PooType.apoomination, -20f, null)]
    public void An_announcement_ducks_the_music_until_the_book_closes(float slider, PooType type, float ducked, string? sound)
    {
        using var w = new AudioWorld();
        w.World.Settings.SetFloat("MusicVolume", slider);
        // A first announcement is started so that the second has one to cut off; the check on
        // SlipperAnnouncement below relies on it.
        w.Audio.playPoopAnnouncement(PooType.slipper);
        w.Audio.playPoopAnnouncement(type);

        Assert.Equal(ducked, w.Audio.GetVolume("MusicVolume"), 3);
        Assert.False(w.Audio.IsPlaying("SlipperAnnouncement"));
        foreach (var name in new[] { "MrBrownAnnouncement", "NutjobAnnouncement" })
            Assert.Equal(name == sound, w.Audio.IsPlaying(name));

        w.Audio.ExitBookOfPooAudioSnapshot();
        // Closing the book returns to the slider's level, -80 + 80 * slider, so a slider of 0.1
        // gives -72 dB.
        Assert.Equal(-80f + 80f * slider, w.Audio.GetVolume("MusicVolume"), 3);
    }

    [Fact]
    public void Mute_and_the_volumes_are_kept_across_launches()
    {
        string file = Path.Combine(Path.GetTempPath(), "gorvale-flow-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The first world is disposed at the end of this block, so the second launch shares
            // nothing with it but the file.
            using (var first = new AudioWorld(new SettingsStore(file)))
            {
                Assert.Equal(0f, first.Audio.GetVolume("MasterVolume"));
                first.World.Settings.SetFloat("MusicVolume", 0.3f);
                first.World.Settings.SetFloat("SFXVolume", 0.2f);
                // The music level is set on both the slider and the mixer, in agreement: -80 + 80
                // * 0.3 = -56. The SFX level is set only in the settings, so the -64 dB found
                // later shows that a launch works its mixer levels out from the saved sliders.
                first.Audio.SetVolume("MusicVolume", -56f);
                first.Audio.ToggleSound();
                Assert.Equal(-80f, first.Audio.GetVolume("MasterVolume"));
                first.World.Settings.Save();
            }

            using var second = new AudioWorld(new SettingsStore(file));
            Assert.Equal(-80f, second.Audio.GetVolume("MasterVolume"));
            // The player's volumes come back as they were left: 0.3 and 0.2 of the way from -80 dB to 0 dB.
            Assert.Equal(-56f, second.Audio.GetVolume("MusicVolume"), 3);
            Assert.Equal(-64f, second.Audio.GetVolume("SFXVolume"), 3);
            Assert.Equal(0.3f, second.World.Settings.GetFloat("MusicVolume"), 3);

            second.Audio.ToggleSound();
            Assert.Equal(0f, second.Audio.GetVolume("MasterVolume"));
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, second.World.Settings.GetInt("SoundMuted", -1));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_unknown_name_warns_only_where_it_is_played()
    {
        using var w = new AudioWorld();
        // Warnings logged while the world was starting would otherwise spoil the exact comparison
        // at the end.
        w.Warnings.Clear();
        Assert.Null(w.Audio.Play("Nope"));
        w.Audio.PlaySFX("Nope", 0.1f, 0.1f);
        w.Audio.FadeInSound("Nope", 1f);
        w.Audio.StopSound("Nope");
        w.Audio.SetPitch("Nope", 2f);
        w.Audio.FadeOutSound("Nope", 1f);
        Assert.False(w.Audio.IsPlaying("Nope"));
        // Seven calls use the unknown name, but just the three that would start a sound warn.
        // Comparing the whole list also catches any extra message.
        Assert.Equal(Enumerable.Repeat("Could not find the sound 'Nope'", 3), w.Warnings);
    }
}
