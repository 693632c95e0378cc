using Microsoft.Xna.Framework;

namespace Gorvale.Desktop;

/// <summary>
/// Where a window of a wanted size and position goes so that all of it is on a screen: on the screen it
/// overlaps most (the first screen when it overlaps none, as when the screen it was on is gone), no
/// larger than that screen, and low enough that a title bar above it stays on the screen too.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Room kept above the window's client area for the system's title bar, in pixels.</summary>
    public const int TitleBar = 32;

    public static Rectangle Fit(Rectangle wanted, IReadOnlyList<Rectangle> screens)
    {
        if (screens.Count == 0) return wanted;
        var screen = screens[0];
        long best = 0;
        foreach (var s in screens)
        {
            var overlap = Rectangle.Intersect(s, wanted);
            long area = (long)overlap.Width * overlap.Height;
            if (area > best) { best = area; screen = s; }
        }
        int w = Math.Min(wanted.Width, screen.Width), h = Math.Min(wanted.Height, screen.Height);
        int top = screen.Y + Math.Min(TitleBar, screen.Height - h);
        int x = Math.Clamp(wanted.X, screen.X, screen.Right - w);
        int y = Math.Clamp(wanted.Y, top, screen.Bottom - h);
        return new Rectangle(x, y, w, h);
    }

    /// <summary>A window of this size in the middle of the first screen.</summary>
    public static Rectangle Centred(int width, int height, IReadOnlyList<Rectangle> screens)
    {
        if (screens.Count == 0) return new Rectangle(0, 0, width, height);
        var s = screens[0];
        return new Rectangle(s.X + (s.Width - width) / 2, s.Y + (s.Height - height) / 2, width, height);
    }
}
