/*
 * Gives a test its own folder under the system temp path, with helpers to write files there and to
 * make the text of a one-rectangle SVG, and deletes the folder on Dispose.
 */
namespace Gorvale.Engine.Tests.Rendering;

/// <summary>A throwaway folder of SVG files for one test.</summary>
internal sealed class TempArt : IDisposable
{
    public TempArt()
    {
        // The random part keeps tests that run side by side out of each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "gorvale-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>
    /// Makes the folders named in relative first, so "world/plank.svg" works at once. An existing
    /// file is replaced.
    /// </summary>
    public string Write(string relative, string text)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public static string Rect(int width, int height, string fill, string opacity = "1") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">" +
        $"<rect width=\"{width}\" height=\"{height}\" fill=\"{fill}\" fill-opacity=\"{opacity}\"/></svg>";

    public void Dispose()
    {
        try
        {
            // Failing to delete, for instance because a file is still open, must not fail a test
            // that passed.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
