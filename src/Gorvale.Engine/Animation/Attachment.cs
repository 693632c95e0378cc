namespace Gorvale.Engine.Animation;

/// <summary>
/// A picture from the art atlas placed on a slot's bone. The region's pivot sits at (X, Y) in the bone's frame.
/// Units: metres and degrees counter-clockwise.
/// </summary>
public sealed class Attachment
{
    public Attachment(string name, string regionName)
    {
        Name = name;
        RegionName = regionName;
    }

    public string Name { get; }

    /// <summary>Name of the <see cref="Rendering.TextureRegion"/> in the art atlas.</summary>
    public string RegionName { get; }

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Size in metres; 0 means the region's own world size.</summary>
    public float Width { get; set; }

    /// <summary>Size in metres; 0 means the region's own world size.</summary>
    public float Height { get; set; }
}
