using Gorvale.Kinds;

namespace Gorvale.Audio;

/// <summary>
/// Named sounds, themes and the mixer. Variations are the random spread of pitch and volume.
/// Members with a body are ignored by stand-ins that do not override them.
/// </summary>
public interface IAudioManager
{
    void Play(string name, bool loop);
    void PlaySFX(string name, float pitchVariation, float volumeVariation, bool loop = false);
    void StopSound(string name);
    /// <summary>Sets an exposed mixer parameter, in decibels.</summary>
    void SetVolume(string parameter, float decibels);
    void SetPitch(string name, float pitch);
    void PlayLevelTheme();
    void PlayMainTheme();

    bool IsPlaying(string name) => false;
    /// <summary>Seconds to fade to silence, then stop.</summary>
    void FadeOutSound(string name, float timeToFade) => StopSound(name);
    /// <summary>Starts looping and fades up to half volume over the given seconds.</summary>
    void FadeInSound(string name, float timeToFade) => Play(name, true);
    /// <summary>Reads an exposed mixer parameter, in decibels.</summary>
    float GetVolume(string parameter) => 0f;
    void MuteSound() { }
    void UnmuteSound() { }
    void ToggleSound() { }
    void PlayEndLevelTheme() { }
    void playPoopAnnouncement(PooType type) { }
    void StopPoopAnnouncements() { }
    /// <summary>Restores the music and effects levels from the stored sliders.</summary>
    void ExitBookOfPooAudioSnapshot() { }
}
