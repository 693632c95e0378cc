namespace Gorvale.Engine.Audio;

/// <summary>
/// Players lent to per-object sound sources, so objects that come and go (a fly made on a resting poop,
/// swatted a moment later) reuse players instead of adding one to the audio system each time.
/// </summary>
public sealed class AudioPlayerPool
{
    private readonly AudioSystem _system;
    private readonly Stack<AudioPlayer> _free = new();
    private int _made;

    public AudioPlayerPool(AudioSystem system) { _system = system; }

    /// <summary>Players made so far (lent out or free).</summary>
    public int Made => _made;

    public int Free => _free.Count;

    public AudioPlayer Rent(AudioMixerGroup group)
    {
        var player = _free.Count > 0 ? _free.Pop() : _system.CreatePlayer("source " + ++_made, group);
        player.OutputGroup = group;
        return player;
    }

    /// <summary>Stops the player and keeps it for the next source.</summary>
    public void Return(AudioPlayer player)
    {
        player.Stop();
        player.Clip = null;
        player.Loop = false;
        _free.Push(player);
    }
}
