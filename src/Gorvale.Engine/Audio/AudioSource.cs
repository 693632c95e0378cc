using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Audio;

/// <summary>
/// A sound of one object: its own player (lent from the world's pool while the object is enabled) with
/// its clip from the sound bank, volume, pitch and loop, through a mixer group (effects by default), so
/// the effects volume and the mute switch apply. Several objects can play the same clip at once.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Name of the clip in the sound bank.</summary>
    [Setting] public string? clip { get; set; }
    /// <summary>0..1.</summary>
    [Setting] public float volume { get; set; } = 1f;
    [Setting] public float pitch { get; set; } = 1f;
    [Setting] public bool loop { get; set; }
    [Setting] public bool playOnEnable { get; set; }
    /// <summary>Mixer group: "SFX", "Music", "BOP" or "Master".</summary>
    [Setting] public string group { get; set; } = "SFX";

    /// <summary>A clip given in code; it wins over <see cref="clip"/>.</summary>
    public AudioClip? Clip { get; set; }

    private AudioPlayer? _player;
    private AudioPlayerPool? _pool;
    private bool _warned;

    public bool IsPlaying => _player?.IsPlaying ?? false;

    /// <summary>The lent player while enabled; none otherwise.</summary>
    public AudioPlayer? Player => _player;

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy() => Release();

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        var player = Take();
        if (player == null) return;
        player.Volume = volume;
        player.Pitch = pitch;
        player.Loop = loop;
        player.Play();
    }

    public void Stop() => _player?.Stop();

    private AudioPlayer? Take()
    {
        if (_player != null) return _player;
        var system = World.GetService<AudioSystem>();
        if (system == null) return null;
        _pool = World.GetService<AudioPlayerPool>();
        if (_pool == null) World.SetService(_pool = new AudioPlayerPool(system));
        var output = system.Mixer.FindGroup(group);
        if (output == null)
        {
            if (!_warned) Log.Warning(this + ": no mixer group '" + group + "'; it plays through Master.");
            _warned = true;
            output = system.Mixer.Master;
        }
        _player = _pool.Rent(output);
        AudioClip? found = Clip;
        if (found == null && clip != null && World.GetService<SoundBank>()?.TryGetClip(clip, out found) != true && !_warned)
        {
            Log.Warning(this + ": no clip '" + clip + "' in the sound bank; it stays silent.");
            _warned = true;
        }
        _player.Clip = found;
        return _player;
    }

    private void Release()
    {
        if (_player == null) return;
        _pool?.Return(_player);
        _player = null;
    }
}
