using Gorvale.Engine.Audio;
using Gorvale.Engine.Content;

namespace Gorvale.Audio;

/// <summary>One entry of the sound list: a name, its clip, base volume and pitch, and where it is routed.</summary>
public sealed class Sound
{
    /// <summary>Compared exactly, case-sensitive.</summary>
    [Setting] public string name = "";
    /// <summary>Name of the clip in the sound bank.</summary>
    [Setting] public string clipName = "";
    public AudioClip? clip;
    /// <summary>Base volume, 0..1.</summary>
    [Setting] public float volume = 1f;
    /// <summary>Base pitch, 1 = unchanged.</summary>
    [Setting] public float pitch = 1f;
    /// <summary>Mixer group name: "Music", "SFX" or "BOP".</summary>
    [Setting] public string group = "SFX";
    public AudioMixerGroup? audioMixerGroup;
    /// <summary>The player made for this sound at start-up.</summary>
    public AudioPlayer? source;
}
