/*
 * Turns calls on the sound interface into information log lines and plays nothing; members it does
 * not implement fall back to the interface's default bodies, so FadeInSound is logged as a looped
 * Play.
 */
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Audio;

/// <summary>Stand-in until the audio manager exists: writes each call to the log.</summary>
public sealed class LoggingAudioManager : IAudioManager
{
    public void Play(string name, bool loop) => Log.Info("audio: Play " + name + (loop ? " looped" : ""));
    public void PlaySFX(string name, float pitchVariation, float volumeVariation, bool loop = false) => Log.Info("audio: PlaySFX " + name);
    public void StopSound(string name) => Log.Info("audio: StopSound " + name);
    /// <summary>
    /// Invariant culture keeps the decimal point whatever the machine's locale; -12.346 is logged
    /// as -12.35 dB.
    /// </summary>
    public void SetVolume(string parameter, float decibels) => Log.Info("audio: SetVolume " + parameter + " " + decibels.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " dB");
    public void SetPitch(string name, float pitch) => Log.Info("audio: SetPitch " + name + " " + pitch.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    public void PlayLevelTheme() => Log.Info("audio: PlayLevelTheme");
    public void PlayMainTheme() => Log.Info("audio: PlayMainTheme");
}
