namespace Gorvale.Engine.Audio;

/// <summary>A node of the mixer tree; its gain scales everything routed to it and to its children.</summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new();

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
        parent?._children.Add(this);
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    /// <summary>This group's own level in decibels (0 = unchanged).</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>A level on top of <see cref="VolumeDb"/> that the game's own settings never touch (the window's ducking).</summary>
    public float DuckDb { get; internal set; }

    /// <summary>Linear gain of this group times that of every ancestor.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var group = this; group != null; group = group.Parent)
            {
                gain *= Decibels.ToGain(group.VolumeDb + group.DuckDb);
            }

            return gain;
        }
    }
}
