using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Platform;

/// <summary>
/// The picture the window's mouse cursor should show: an art name (an SVG under the art folder, drawn at
/// its own pixel size) with its hotspot in pixels of that picture, or none for the system arrow. The game
/// sets it; the window host applies it when <see cref="Version"/> changes. A headless run only records it.
/// </summary>
public sealed class CursorPicture
{
    /// <summary>Art name such as "ui/cursor_hand", or null for the system cursor.</summary>
    public string? Art { get; private set; }

    /// <summary>Pixels from the picture's top-left corner to the point that clicks.</summary>
    public Point Hotspot { get; private set; }

    /// <summary>Counts changes, so the host applies each one once.</summary>
    public int Version { get; private set; }

    public void Set(string? art, Point hotspot)
    {
        if (Art == art && Hotspot == hotspot) return;
        Art = art;
        Hotspot = hotspot;
        Version++;
    }

    public void Reset() => Set(null, Point.Zero);

    /// <summary>The world's cursor picture, made on first use.</summary>
    public static CursorPicture Of(World world)
    {
        var picture = world.GetService<CursorPicture>();
        if (picture == null)
        {
            picture = new CursorPicture();
            world.SetService(picture);
        }
        return picture;
    }
}
