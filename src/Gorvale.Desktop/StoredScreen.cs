using Gorvale.Engine.Platform;

namespace Gorvale.Desktop;

/// <summary>
/// The window's size, position and full-screen state at start: --size wins, then the player's stored
/// choice (kept at the last exit), then the default. No position means the middle of the screen.
/// </summary>
public readonly record struct StoredScreen(int Width, int Height, bool FullScreen, int? X = null, int? Y = null)
{
    public const string WidthKey = "ScreenWidth";
    public const string HeightKey = "ScreenHeight";
    public const string FullScreenKey = "FullScreen";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    public static StoredScreen Read(SettingsStore settings, CommandLine options)
    {
        bool full = !options.SizeGiven && settings.GetBool(FullScreenKey);
        if (options.SizeGiven) return new StoredScreen(options.Width, options.Height, false);
        int? x = settings.HasKey(XKey) && settings.HasKey(YKey) ? settings.GetInt(XKey, 0) : null;
        int? y = x.HasValue ? settings.GetInt(YKey, 0) : null;
        int w = settings.GetInt(WidthKey, 0), h = settings.GetInt(HeightKey, 0);
        if (w < 160 || h < 120 || w > 16384 || h > 16384) return new StoredScreen(options.Width, options.Height, full, x, y);
        return new StoredScreen(w, h, full, x, y);
    }

    /// <summary>Keeps the window as the player leaves it; a full-screen exit keeps the window's last place for later.</summary>
    public static void Write(SettingsStore settings, bool fullScreen, Microsoft.Xna.Framework.Rectangle window)
    {
        settings.SetBool(FullScreenKey, fullScreen);
        if (fullScreen) return;
        settings.SetInt(WidthKey, window.Width);
        settings.SetInt(HeightKey, window.Height);
        settings.SetInt(XKey, window.X);
        settings.SetInt(YKey, window.Y);
    }
}
