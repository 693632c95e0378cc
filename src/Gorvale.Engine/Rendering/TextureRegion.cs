using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// One picture inside the art atlas. Headless runs have no texture but keep the sizes,
/// so layout and physics that depend on art sizes behave the same with or without a GPU.
/// </summary>
public sealed class TextureRegion
{
    public TextureRegion(string name, Texture2D? texture, Rectangle source, Vector2 pivot, float pixelsPerUnit)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    /// <summary>Null in headless runs.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>Pixel rectangle inside <see cref="Texture"/>.</summary>
    public Rectangle Source { get; }

    /// <summary>Pivot in 0..1 of the picture, (0,0) top-left, (0.5,0.5) centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels of the rasterised picture per world unit (metre).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);
}
