namespace Gorvale.Engine.Audio;

/// <summary>
/// A tree of groups (Master over Music, SFX and BOP) with named decibel parameters
/// bound to groups: "MasterVolume", "MusicVolume", "SFXVolume", "BOPVolume".
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Music = AddGroup("Music", Master);
        Sfx = AddGroup("SFX", Master);
        Bop = AddGroup("BOP", Master);
        Expose("MasterVolume", Master);
        Expose("MusicVolume", Music);
        Expose("SFXVolume", Sfx);
        Expose("BOPVolume", Bop);
    }

    /// <summary>Raised after any parameter changes, so players re-apply their gains.</summary>
    public event Action? Changed;

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sfx { get; }

    /// <summary>The announcements group.</summary>
    public AudioMixerGroup Bop { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        if (FindGroup(name) != null)
        {
            throw new ArgumentException($"A mixer group named '{name}' already exists.", nameof(name));
        }

        var group = new AudioMixerGroup(name, parent ?? (_groups.Count > 0 ? Master : null));
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name)
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>Binds a parameter name to the level of a group.</summary>
    public void Expose(string parameter, AudioMixerGroup group) => _parameters[parameter] = group;

    /// <summary>
    /// Lowers everything by <paramref name="decibels"/> (0 restores it) without touching the volumes the
    /// game and the player set: the window does this while it is in the background.
    /// </summary>
    public void Duck(float decibels)
    {
        if (Master.DuckDb == decibels) return;
        Master.DuckDb = decibels;
        Changed?.Invoke();
    }

    /// <summary>Sets a parameter in decibels; false when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.TryGetValue(name, out var group))
        {
            return false;
        }

        group.VolumeDb = decibels;
        Changed?.Invoke();
        return true;
    }

    public bool TryGetFloat(string name, out float decibels)
    {
        if (_parameters.TryGetValue(name, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }

        decibels = 0f;
        return false;
    }
}
