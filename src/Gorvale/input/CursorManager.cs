using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>Replaces the system mouse cursor with a picture of the game's own art.</summary>
public sealed class CursorManager : Component
{
    /// <summary>Art name of the picture, drawn at one pixel per SVG unit.</summary>
    [Setting] public string? cursorTexture;
    /// <summary>Pixels of the picture from its top-left corner to the point that clicks.</summary>
    [Setting] public Vector2 cursorHotspot;

    public void SetCursor() =>
        CursorPicture.Of(World).Set(cursorTexture, new Point((int)cursorHotspot.X, (int)cursorHotspot.Y));
}
