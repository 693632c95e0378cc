namespace Gorvale.Services;

/// <summary>Named sounds, themes and the mixer. Variations are the random spread of pitch and volume.</summary>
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
}
