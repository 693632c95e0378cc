/*
 * Finds the content folder by walking up from the test binaries, once, when the type is first
 * used, and builds the art and font paths from it.
 */
namespace Gorvale.Engine.Tests.Rendering;

/// <summary>Finds the repository's content folder from the test binaries.</summary>
internal static class ContentFolder
{
    public static string Root { get; } = Find();

    public static string Art => Path.Combine(Root, "art");

    public static string Fonts => Path.Combine(Root, "fonts");

    private static string Find()
    {
        var dir = AppContext.BaseDirectory;
        // GetDirectoryName gives null above the root, which ends the loop and leads to the
        // exception below.
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "content", "art")))
            dir = Path.GetDirectoryName(dir);
        return dir is null ? throw new DirectoryNotFoundException("content/art not found above the test binaries") : Path.Combine(dir, "content");
    }
}
