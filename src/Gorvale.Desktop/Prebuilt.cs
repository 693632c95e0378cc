namespace Gorvale.Desktop;

/// <summary>
/// What a player's build ships already made, beside the executable: the art atlas, the sound clips and
/// the cursor pictures, made by tools/package from the same content. A developer's build has none and
/// makes them into the cache.
/// </summary>
public static class Prebuilt
{
    public const string FolderName = "prebuilt";

    /// <summary>The shipped folder, or null in a developer's build.</summary>
    public static string? Folder { get; } = Find();

    public static string? Atlas => Folder == null ? null : Path.Combine(Folder, "atlas");

    public static string? Sounds => Folder == null ? null : Path.Combine(Folder, "sounds");

    /// <summary>The shipped picture of a cursor's art name, or null.</summary>
    public static string? Cursor(string art)
    {
        if (Folder == null) return null;
        var file = Path.Combine(Folder, "cursors", art.Replace('/', Path.DirectorySeparatorChar) + ".rgba");
        return File.Exists(file) ? file : null;
    }

    private static string? Find()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, FolderName);
        return Directory.Exists(dir) ? dir : null;
    }
}
