namespace Gorvale.Engine.Content;

/// <summary>The load-time check of a setting that names a picture of the art.</summary>
public static class ArtCheck
{
    /// <summary>Null when <paramref name="sprite"/> is unset or names a picture; otherwise "sprite: ...".</summary>
    public static string? Sprite(ContentLibrary content, string? sprite) =>
        string.IsNullOrEmpty(sprite) || content.ArtExists(sprite) ? null : "sprite: no picture \"" + sprite + "\" in the art (content/art/" + sprite + ".svg)";
}
