using Gorvale.Context;
using Gorvale.Engine.Audio;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Kinds;
using Gorvale.Engine.Content;

namespace Gorvale.Audio;

/// <summary>
/// Plays every sound of the game by name, owns the mixer's four levels ("MasterVolume", "MusicVolume",
/// "SFXVolume", "BOPVolume", in dB), the mute switch and the ducking of the music under announcements.
/// Uses the world's <see cref="AudioSystem"/> and <see cref="SoundBank"/> services; with no audio system
/// it runs silent. An effect is started once per <see cref="PlaySFX"/>; the base volumes of the list
/// are set for a single start.
/// </summary>
public sealed class AudioManager : PersistentManager<AudioManager>, IAudioManager, IUpdatable, IContentCheck
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SfxVolumeKey = "SFXVolume";
    public const string SoundMutedKey = "SoundMuted";

    [Setting] public List<Sound> sounds = new();
    public AudioMixer? audioMixer;
    /// <summary>The level treated as silence, dB.</summary>
    [Setting] public int minVolume = -80;
    /// <summary>The sound list under the content folder, read when <see cref="sounds"/> is empty.</summary>
    [Setting] public string soundList = SoundList.ContentPath;

    private AudioSystem? _system;

    protected override void OnRegistered()
    {
        Context.Serve<IAudioManager>(this);

        _system = World.GetService<AudioSystem>();
        if (_system == null)
        {
            Log.Warning("AudioManager: no audio system is set up; the game runs silent.");
            var clock = World.Clock;
            _system = new AudioSystem(new NullAudioBackend(() => clock.UnscaledTime));
            World.SetService(_system);
        }
        audioMixer = _system.Mixer;

        if (sounds.Count == 0) sounds = SoundList.Load(World.Content.PathOf(soundList));
        var bank = World.GetService<SoundBank>();
        if (bank == null) Log.Warning("AudioManager: no sound bank is loaded; every sound is silent.");
        for (int i = 0; i < sounds.Count; i++)
        {
            var s = sounds[i];
            s.audioMixerGroup ??= audioMixer.FindGroup(s.group);
            if (s.audioMixerGroup == null)
            {
                Log.Warning("AudioManager: sound '" + s.name + "' names the unknown mixer group '" + s.group + "'; it plays through Master.");
                s.audioMixerGroup = audioMixer.Master;
            }
            if (s.clip == null && bank != null && bank.TryGetClip(string.IsNullOrEmpty(s.clipName) ? s.name : s.clipName, out var clip)) s.clip = clip;
            if (s.clip == null && bank != null) Log.Warning("AudioManager: sound '" + s.name + "' has no clip '" + s.clipName + "' in the bank.");
            var player = _system.CreatePlayer(s.name, s.audioMixerGroup);
            player.Clip = s.clip;
            player.Volume = s.volume;
            player.Pitch = s.pitch;
            s.source = player;
        }
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        // The player's volumes are kept across launches, like the mute switch.
        var settings = World.Settings;
        float music = settings.GetFloat(MusicVolumeKey, 1f), sfx = settings.GetFloat(SfxVolumeKey, 1f);
        SetVolume(MusicVolumeKey, SliderToDecibels(music));
        SetVolume(SfxVolumeKey, SliderToDecibels(sfx));
        SetVolume("BOPVolume", minVolume + (-5f - minVolume) * Math.Clamp(sfx, 0f, 1f));
        if (settings.GetInt(SoundMutedKey, 0) == 1) MuteSound();
        else UnmuteSound();
    }

    public void Update() => _system?.Update();

    /// <summary>A slider position 0..1 as decibels: linear from <see cref="minVolume"/> to 0 dB.</summary>
    public float SliderToDecibels(float value) => minVolume + (0f - minVolume) * Math.Clamp(value, 0f, 1f);

    public void UseClip(string name, string clipName)
    {
        var s = Find(name);
        if (s?.source == null) return;
        var bank = World.GetService<SoundBank>();
        if (bank == null || !bank.TryGetClip(clipName, out var clip))
        {
            Log.Warning("AudioManager: no clip '" + clipName + "' for the sound '" + name + "'.");
            return;
        }
        if (ReferenceEquals(s.clip, clip)) return;
        // A theme playing on the old clip stops; the next theme switch starts the new one.
        s.source.Stop();
        s.clip = clip;
        s.clipName = clipName;
        s.source.Clip = clip;
    }

    /// <summary>The first sound of the list with exactly this name, or null.</summary>
    public Sound? Find(string name)
    {
        for (int i = 0; i < sounds.Count; i++)
            if (sounds[i].name == name) return sounds[i];
        return null;
    }

    /// <summary>Restarts the sound's player at its base pitch and volume; null (with a warning) for an unknown name.</summary>
    public Sound? Play(string name, bool loop = false)
    {
        var s = Find(name);
        if (s?.source == null)
        {
            Log.Warning("Could not find the sound '" + name + "'");
            return null;
        }
        if (loop) s.source.Loop = true;
        s.source.Play();
        s.source.Pitch = s.pitch;
        s.source.Volume = s.volume;
        return s;
    }

    void IAudioManager.Play(string name, bool loop) => Play(name, loop);

    /// <summary>
    /// One-shot with random variation: pitch and volume get a draw between half the argument and the
    /// argument added to their base values (0 = exactly the base).
    /// </summary>
    public void PlaySFX(string name, float pitch = 0f, float volume = 0f, bool loop = false)
    {
        var s = Find(name);
        if (s?.source == null)
        {
            Log.Warning("Could not find the sound '" + name + "'");
            return;
        }
        s.source.Pitch = s.pitch + Draw(pitch);
        s.source.Volume = s.volume + Draw(volume);
        if (s.clip != null) s.source.PlayOneShot(s.clip);
        if (loop) s.source.Loop = true;
    }

    private Engine.Scenes.GameRandom? _variation;

    private float Draw(float argument)
    {
        if (argument == 0f) return 0f;
        float a = argument * 0.5f, b = argument;
        // Sound variations draw from their own stream, so playing a sound never changes the play.
        _variation ??= World.Random.Fork("audio");
        return a + _variation.Value * (b - a);
    }

    public void StopSound(string name) => Find(name)?.source?.Stop();

    public void SetPitch(string name, float pitch)
    {
        var source = Find(name)?.source;
        if (source != null) source.Pitch = pitch;
    }

    public bool IsPlaying(string name) => Find(name)?.source?.IsPlaying ?? false;

    public void FadeOutSound(string name, float timeToFade)
    {
        var source = Find(name)?.source;
        if (source == null) return;
        StopFades(name);
        Tween? fade = null;
        fade = TweenSystem.Of(World).To(() => source.Volume, v => source.Volume = v, 0f, timeToFade)
            .OnComplete(() =>
            {
                if (_fadeOuts.TryGetValue(name, out var running) && running == fade) _fadeOuts.Remove(name);
                StopSound(name);
            });
        _fadeOuts[name] = fade;
    }

    public void FadeInSound(string name, float timeToFade)
    {
        var s = Play(name, true);
        var source = s?.source;
        if (source == null) return;
        StopFades(name);
        source.Volume = s!.volume;
        _fadeIns[name] = TweenSystem.Of(World).To(() => source.Volume, v => source.Volume = v, 0.5f, timeToFade);
    }

    // A sound fading out is on its way to silence: a new start must cancel the pending stop, and a fade-in
    // still running must not pull a sound that is fading out back up.
    private readonly Dictionary<string, Tween> _fadeOuts = new();
    private readonly Dictionary<string, Tween> _fadeIns = new();

    private void StopFades(string name)
    {
        if (_fadeOuts.Remove(name, out var fadeOut)) fadeOut.Kill();
        if (_fadeIns.Remove(name, out var fadeIn)) fadeIn.Kill();
    }

    /// <summary>Whether the sound is playing and not on its way out through a fade.</summary>
    public bool IsPlayingOn(string name) => IsPlaying(name) && !(_fadeOuts.TryGetValue(name, out var f) && f.IsActive);

    public void SetVolume(string name, float value)
    {
        if (audioMixer != null && !audioMixer.SetFloat(name, value)) Log.Warning("AudioManager: the mixer has no parameter '" + name + "'.");
    }

    public float GetVolume(string name) => audioMixer != null && audioMixer.TryGetFloat(name, out float db) ? db : 0f;

    public void MuteSound()
    {
        SetVolume("MasterVolume", minVolume);
        World.Settings.SetInt(SoundMutedKey, 1);
        World.Settings.Save();
    }

    public void UnmuteSound()
    {
        World.Settings.SetInt(SoundMutedKey, 0);
        World.Settings.Save();
        SetVolume("MasterVolume", 0f);
    }

    public void ToggleSound()
    {
        if (World.Settings.GetInt(SoundMutedKey, 0) != 0) UnmuteSound();
        else MuteSound();
    }

    public void PlayMainTheme() => SwitchTheme("Theme", "LevelTheme");

    public void PlayLevelTheme() => SwitchTheme("LevelTheme", "Theme");

    public void PlayEndLevelTheme() => SwitchTheme("EndLevelTheme", "Theme");

    private void SwitchTheme(string start, string fadeOut)
    {
        // A theme that is fading out counts as leaving: coming back to it within the fade restarts it.
        if (IsPlayingOn(start)) return;
        Play(start, true);
        if (IsPlaying(fadeOut)) FadeOutSound(fadeOut, 2f);
        FadeInSound(start, 2f);
    }

    /// <summary>Ducks the music to at most −20 dB and plays the kind's announcement (none for the apoomination).</summary>
    public void playPoopAnnouncement(PooType type)
    {
        StopPoopAnnouncements();
        float ducked = minVolume + (0f - minVolume) * StoredSlider(MusicVolumeKey) * 0.8f;
        SetVolume(MusicVolumeKey, Math.Clamp(ducked, minVolume, -20f));
        string name = Context.PoopKinds.Of(type)?.announcement ?? "";
        if (name.Length > 0) PlaySFX(name, 0f, 0f, false);
    }

    public void StopPoopAnnouncements()
    {
        var kinds = Context.PoopKinds.All;
        for (int i = 0; i < kinds.Count; i++)
            if (kinds[i].announcement.Length > 0) StopSound(kinds[i].announcement);
    }

    public void ExitBookOfPooAudioSnapshot()
    {
        SetVolume(MusicVolumeKey, SliderToDecibels(StoredSlider(MusicVolumeKey)));
        SetVolume(SfxVolumeKey, SliderToDecibels(StoredSlider(SfxVolumeKey)));
    }

    private float StoredSlider(string key) => World.Settings.GetFloat(key, 1f);

    protected override void OnUnregistered()
    {
        if (_system != null)
        {
            for (int i = 0; i < sounds.Count; i++)
            {
                if (sounds[i].source is { } player) _system.DestroyPlayer(player);
                sounds[i].source = null;
            }
        }
    }

    /// <summary>Without its sound list the whole game would be silent.</summary>
    public string? CheckSettings(ContentLibrary content)
        => File.Exists(content.PathOf(soundList)) ? null : nameof(soundList) + ": no file content/" + soundList;
}
