using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Rendering;

/// <summary>One texture of the atlas. <see cref="Pixels"/> is null for headless pages and after an upload that dropped them.</summary>
public sealed class AtlasPage
{
    internal AtlasPage(int index, int width, int height, byte[]? pixels)
    {
        Index = index;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA8888, rows top to bottom.</summary>
    public byte[]? Pixels { get; internal set; }

    public Texture2D? Texture { get; internal set; }

    /// <summary>Where the pixels lie in the atlas file when they were left there to be read at upload; null otherwise.</summary>
    internal (Microsoft.Win32.SafeHandles.SafeFileHandle File, long Offset)? PixelsInFile { get; set; }
}
