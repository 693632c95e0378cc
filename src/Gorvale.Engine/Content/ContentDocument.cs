using System.Text.Json;

namespace Gorvale.Engine.Content;

/// <summary>A parsed scene or template file.</summary>
public sealed class ContentDocument
{
    public ContentDocument(string file, JsonElement root, bool outside = false)
    {
        File = file;
        Root = root;
        Outside = outside;
    }

    /// <summary>Path relative to the content folder, for messages (an outside scene's own file path).</summary>
    public string File { get; }

    /// <summary>
    /// A scene that came from outside the shipped content (a player's level file): it may not name scenes,
    /// so a file someone sent cannot send the game anywhere.
    /// </summary>
    public bool Outside { get; }

    public JsonElement Root { get; }
}
