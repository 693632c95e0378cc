using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Content;

/// <summary>How one SVG becomes an atlas region. Resolved from art.json for a single art name.</summary>
public sealed record ArtSettings
{
    /// <summary>Pixels per world unit (metre; reference pixel for interface art) before <see cref="Scale"/>.</summary>
    public float PixelsPerUnit { get; init; } = 128f;

    /// <summary>SVG user units per world unit: 100 means world art is drawn in centimetres.</summary>
    public float SvgUnitsPerUnit { get; init; } = 100f;

    /// <summary>Pivot in 0..1 of the picture, (0,0) top-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Extra raster density; the world size stays the same (0.25 = a quarter of the pixels, stretched back).</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Nine-slice borders in SVG units (left, top, right, bottom), or null.</summary>
    public NineSliceUnits? Slice { get; init; }

    /// <summary>Raster pixels per SVG user unit.</summary>
    public float PixelsPerSvgUnit => PixelsPerUnit * Scale / SvgUnitsPerUnit;

    /// <summary>Pixels per world unit of the rasterised picture.</summary>
    public float EffectivePixelsPerUnit => PixelsPerUnit * Scale;
}
