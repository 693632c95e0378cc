namespace Gorvale.Engine.Platform;

/// <summary>The size of the window's drawing area in pixels (the virtual screen of a headless run).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool IsFullScreen { get; set; }

    /// <summary>Resolutions the display offers, largest first; a headless run lists only its own.</summary>
    public List<(int Width, int Height)> Resolutions { get; } = new();
}
