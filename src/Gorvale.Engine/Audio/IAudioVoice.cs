namespace Gorvale.Engine.Audio;

/// <summary>One playing copy of one clip on an output device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    bool IsPlaying { get; }

    /// <summary>Starts from the beginning, even when already playing.</summary>
    void Play(bool loop);

    void Stop();

    /// <summary>Final linear gain, 0..1 (higher values are clipped to 1).</summary>
    void SetGain(float gain);

    /// <summary>Playback rate: 1 = unchanged, 2 = an octave up.</summary>
    void SetRate(float rate);
}
