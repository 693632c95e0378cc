namespace Gorvale.Engine.Audio;

/// <summary>Where voices are made: a sound device, or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Set once the device has failed; the owner then switches to silent output.</summary>
    Exception? Failure { get; }

    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Frees what the backend holds for a clip no player uses any more.</summary>
    void Release(AudioClip clip);

    /// <summary>Per frame, on the game thread: keeps streamed voices fed.</summary>
    void Update()
    {
    }
}
