using Gorvale.Engine.Platform;

namespace Gorvale.Desktop;

/// <summary>The window's size and full-screen state at start: --size wins, then the player's stored choice, then the default.</summary>
public readonly record struct StoredScreen(int Width, int Height, bool FullScreen)
{
    public const string WidthKey = "ScreenWidth";
    public const string HeightKey = "ScreenHeight";
    public const string FullScreenKey = "FullScreen";

    public static StoredScreen Read(SettingsStore settings, CommandLine options)
    {
        bool full = !options.SizeGiven && settings.GetBool(FullScreenKey);
        if (options.SizeGiven) return new StoredScreen(options.Width, options.Height, false);
        int w = settings.GetInt(WidthKey, 0), h = settings.GetInt(HeightKey, 0);
        if (w < 160 || h < 120 || w > 16384 || h > 16384) return new StoredScreen(options.Width, options.Height, full);
        return new StoredScreen(w, h, full);
    }
}
