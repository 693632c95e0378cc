/*
 * Answers every region name with a region over one shared white 16 by 16 texture, so a lookup
 * never yields null and a tint shows as its plain colour.
 */
using Gorvale.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Desktop;

/// <summary>Plain tinted squares, used only until the art atlas is built.</summary>
internal sealed class PlaceholderArt : IArtProvider
{
    private readonly Dictionary<string, TextureRegion> _regions = new();
    private readonly Texture2D _texture;

    public PlaceholderArt(GraphicsDevice device)
    {
        _texture = new Texture2D(device, 16, 16);
        // One entry per pixel, 16 times 16.
        var data = new Color[256];
        Array.Fill(data, Color.White);
        _texture.SetData(data);
    }

    public TextureRegion? GetRegion(string name)
    {
        if (_regions.TryGetValue(name, out var r)) return r;
        r = new TextureRegion(name, _texture, new Rectangle(0, 0, 16, 16), new Vector2(0.5f), 16f);
        // Kept so that asking again returns the same instance.
        _regions[name] = r;
        return r;
    }
}
