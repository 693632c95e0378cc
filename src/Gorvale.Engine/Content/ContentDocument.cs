using System.Text.Json;

namespace Gorvale.Engine.Content;

/// <summary>A parsed scene or template file.</summary>
public sealed class ContentDocument
{
    public ContentDocument(string file, JsonElement root)
    {
        File = file;
        Root = root;
    }

    /// <summary>Path relative to the content folder, for messages.</summary>
    public string File { get; }

    public JsonElement Root { get; }
}
