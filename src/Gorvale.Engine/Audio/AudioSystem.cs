namespace Gorvale.Engine.Audio;

/// <summary>
/// Owns the mixer, the players and the output backend. Call <see cref="Update"/> once per
/// frame on the main thread. If the device fails, the system logs one line, switches to
/// silent output and every player keeps behaving the same.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const string SilentMessage = "No sound device: running silent";

    private readonly List<AudioPlayer> _players = new();
    private readonly Action<string>? _log;
    private readonly Func<double>? _silentClock;
    private readonly Action _onMixerChanged;

    /// <param name="backend">Output; a failing backend is replaced by a <see cref="NullAudioBackend"/>.</param>
    /// <param name="log">Receives the one line said when going silent.</param>
    /// <param name="silentClock">Clock for the silent backend, if one is needed (seconds).</param>
    public AudioSystem(IAudioBackend backend, Action<string>? log = null, Func<double>? silentClock = null)
    {
        Backend = backend;
        _log = log;
        _silentClock = silentClock;
        Mixer = new AudioMixer();
        _onMixerChanged = ApplyGains;
        Mixer.Changed += _onMixerChanged;
        if (backend is NullAudioBackend)
        {
            IsSilent = true;
        }
    }

    public AudioMixer Mixer { get; }

    public IAudioBackend Backend { get; private set; }

    /// <summary>True when nothing reaches a device (the null backend is in use).</summary>
    public bool IsSilent { get; private set; }

    public IReadOnlyList<AudioPlayer> Players => _players;

    /// <summary>Opens the sound device through MonoGame, or runs silent (and logs so) when there is none.</summary>
    public static AudioSystem CreateDefault(Action<string>? log = null)
    {
        var device = MonoGameAudioBackend.TryCreate(out _);
        if (device != null)
        {
            return new AudioSystem(device, log);
        }

        log?.Invoke(SilentMessage);
        return new AudioSystem(new NullAudioBackend(), log);
    }

    /// <summary>Makes a player routed to <paramref name="outputGroup"/> (Master when null).</summary>
    public AudioPlayer CreatePlayer(string name, AudioMixerGroup? outputGroup = null)
    {
        var player = new AudioPlayer(this, name, outputGroup ?? Mixer.Master);
        _players.Add(player);
        return player;
    }

    /// <summary>
    /// Hands a clip to the device ahead of its first play, so a long clip (music) does not
    /// hitch the frame that first plays it.
    /// </summary>
    public void Preload(AudioClip clip)
    {
        // A streamed clip starts from the head it holds; there is nothing to hand over.
        if (clip.Streamed != null) return;
        Backend.CreateVoice(clip).Dispose();
        CheckBackend();
    }

    /// <summary>Stops and forgets a player.</summary>
    public void DestroyPlayer(AudioPlayer player)
    {
        if (_players.Remove(player))
        {
            player.Release();
        }
    }

    /// <summary>Per frame: returns finished one-shot voices to their pools. Allocates nothing.</summary>
    public void Update()
    {
        Backend.Update();
        CheckBackend();
        for (int i = 0; i < _players.Count; i++)
        {
            _players[i].Recycle();
        }
    }

    public void Dispose()
    {
        Mixer.Changed -= _onMixerChanged;
        foreach (var player in _players)
        {
            player.Release();
        }

        _players.Clear();
        try
        {
            Backend.Dispose();
        }
        catch (Exception)
        {
            // Closing a broken device must not stop shutdown.
        }
    }

    internal IAudioVoice CreateVoice(AudioClip clip) => Backend.CreateVoice(clip);

    /// <summary>Switches to silent output if the device has failed; true when it just did.</summary>
    internal bool CheckBackend()
    {
        if (IsSilent || Backend.Failure == null)
        {
            return false;
        }

        var broken = Backend;
        var silent = new NullAudioBackend(_silentClock);
        Backend = silent;
        IsSilent = true;
        _log?.Invoke(SilentMessage);
        foreach (var player in _players)
        {
            player.MoveTo(silent);
        }

        try
        {
            broken.Dispose();
        }
        catch (Exception)
        {
            // Already broken; nothing more to free.
        }

        return true;
    }

    private void ApplyGains()
    {
        for (int i = 0; i < _players.Count; i++)
        {
            _players[i].ApplyGain();
        }
    }
}
