/*
 * Puts the game's chosen cursor art on the system mouse pointer. Apply compares the picture's
 * version with the last one applied, then looks the art up in a cache or has Make build it from a
 * prebuilt image or an SVG. Straight converts the pixels before they go into the texture behind
 * the cursor. The cache owns each texture and cursor until Dispose releases them.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Desktop;

/// <summary>Shows the world's <see cref="CursorPicture"/> as the window's mouse cursor; pictures are made once each.</summary>
public sealed class WindowCursor : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ContentLibrary _content;
    /// <summary>
    /// A null value records a picture that failed, so it falls back to the arrow without another
    /// attempt or a repeated warning.
    /// </summary>
    private readonly Dictionary<string, (Texture2D Texture, MouseCursor Cursor)?> _made = new();
    private int _applied = -1;

    public WindowCursor(GraphicsDevice device, ContentLibrary content)
    {
        _device = device;
        _content = content;
    }

    public void Apply(CursorPicture picture)
    {
        if (picture.Version == _applied) return;
        _applied = picture.Version;
        if (picture.Art == null)
        {
            Mouse.SetCursor(MouseCursor.Arrow);
            return;
        }
        // The hotspot is fixed when a cursor is built, so the same art with another hotspot needs
        // its own entry.
        var key = picture.Art + "@" + picture.Hotspot.X + "," + picture.Hotspot.Y;
        if (!_made.TryGetValue(key, out var made))
        {
            made = Make(picture);
            _made[key] = made;
        }
        Mouse.SetCursor(made?.Cursor ?? MouseCursor.Arrow);
    }

    private (Texture2D, MouseCursor)? Make(CursorPicture picture)
    {
        var path = _content.PathOf(Path.Combine("art", picture.Art + ".svg"));
        try
        {
            // Cursor art is drawn in screen pixels: one SVG unit is one pixel. A player's build ships it made.
            var shipped = Prebuilt.Cursor(picture.Art!);
            var image = shipped != null ? RasterImage.Read(shipped) : SvgRasterizer.Rasterize(path, 1f);
            var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
            texture.SetData(Straight(image.Pixels));
            var cursor = MouseCursor.FromTexture2D(texture, picture.Hotspot.X, picture.Hotspot.Y);
            return (texture, cursor);
        }
        catch (Exception e) when (e is IOException or ArtFileException or InvalidOperationException or ArgumentException or InvalidDataException)
        {
            Log.Warning("The cursor picture " + picture.Art + " cannot be made: " + e.Message);
            return null;
        }
    }

    // The art is rasterised premultiplied; the system cursor wants straight alpha.
    private static byte[] Straight(byte[] premultiplied)
    {
        var p = (byte[])premultiplied.Clone();
        for (int i = 0; i + 3 < p.Length; i += 4)
        {
            int a = p[i + 3];
            // Zero alpha would divide by zero, and full alpha leaves the colours unchanged.
            if (a == 0 || a == 255) continue;
            // Undoes the alpha multiplication: 64 at alpha 128 gives 64 * 255 / 128 = 127. The cap
            // stops a colour larger than its alpha from wrapping in the byte cast.
            p[i] = (byte)Math.Min(255, p[i] * 255 / a);
            p[i + 1] = (byte)Math.Min(255, p[i + 1] * 255 / a);
            p[i + 2] = (byte)Math.Min(255, p[i + 2] * 255 / a);
        }
        return p;
    }

    public void Dispose()
    {
        foreach (var made in _made.Values)
        {
            if (made == null) continue;
            made.Value.Cursor.Dispose();
            made.Value.Texture.Dispose();
        }
        _made.Clear();
    }
}
