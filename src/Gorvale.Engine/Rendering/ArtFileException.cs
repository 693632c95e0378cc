namespace Gorvale.Engine.Rendering;

/// <summary>An art file could not be read or drawn; the message names the file.</summary>
public sealed class ArtFileException : Exception
{
    public ArtFileException(string path, string reason, Exception? inner = null)
        : base($"Art file {path}: {reason}", inner)
    {
        Path = path;
    }

    public string Path { get; }
}
