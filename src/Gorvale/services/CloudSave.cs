namespace Gorvale.Services;

/// <summary>An opened saved game, or one version of it offered in a conflict.</summary>
public sealed class CloudSave
{
    public CloudSave(string name, string version, byte[] data)
    {
        this.name = name;
        this.version = version;
        this.data = data;
    }

    public string name { get; }

    /// <summary>Identifies the content; changes with every write.</summary>
    public string version { get; }

    /// <summary>The content of this version (empty for a new saved game).</summary>
    public byte[] data { get; }
}
