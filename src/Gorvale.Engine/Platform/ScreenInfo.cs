namespace Gorvale.Engine.Platform;

/// <summary>The size of the window's drawing area in pixels (the virtual screen of a headless run).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) { Width = width; Height = height; }

    public int Width { get; set; }

    public int Height { get; set; }

    public bool IsFullScreen { get; set; }

    /// <summary>Resolutions the display offers, in the display's own order; a headless run lists only its own.</summary>
    public List<ScreenResolution> Resolutions { get; } = new();

    /// <summary>Set by the window host: changes the window to this size and full-screen state.</summary>
    public Action<int, int, bool>? ApplyMode { get; set; }

    /// <summary>Asks for a new window size and full-screen state; without a window only the numbers change.</summary>
    public void RequestMode(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        if (ApplyMode != null)
        {
            ApplyMode(width, height, fullScreen);
            return;
        }
        Width = width;
        Height = height;
        IsFullScreen = fullScreen;
    }
}
