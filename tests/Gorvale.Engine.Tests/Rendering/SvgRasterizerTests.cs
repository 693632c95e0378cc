/*
 * Checks SvgRasterizer on small files in a TempArt folder: the layout of the pixels it returns,
 * and the error it throws for unusable input. Rasterize and ReadSize are held to the same error
 * rule, so code that reads only the size also learns which file is bad.
 */
using Gorvale.Engine.Rendering;

namespace Gorvale.Engine.Tests.Rendering;

public class SvgRasterizerTests
{
    /// <summary>
    /// Premultiplied means that colour is already scaled by alpha: red 255 at opacity 0.5 gives 128
    /// in both the red and the alpha byte.
    /// </summary>
    [Theory]
    // fill, opacity, expected premultiplied RGBA of an inner pixel (±2 for rounding)
    [InlineData("#ff0000", "1", 255, 0, 0, 255)]
    [InlineData("#0000ff", "1", 0, 0, 255, 255)]
    [InlineData("#ff0000", "0.5", 128, 0, 0, 128)]
    public void PixelsAreRgbaInByteOrderAndPremultiplied(string fill, string opacity, int r, int g, int b, int a)
    {
        using var art = new TempArt();
        var path = art.Write("square.svg", TempArt.Rect(8, 4, fill, opacity));

        var image = SvgRasterizer.Rasterize(path, 2f);

        Assert.Equal(16, image.Width);
        Assert.Equal(8, image.Height);
        // Byte offset of pixel (8, 4), well away from the edges of the 16 by 8 image: (4 * 16 + 8)
        // * 4 = 288.
        var i = (4 * image.Width + 8) * 4;
        Assert.InRange(image.Pixels[i], r - 2, r + 2);
        Assert.InRange(image.Pixels[i + 1], g - 2, g + 2);
        Assert.InRange(image.Pixels[i + 2], b - 2, b + 2);
        Assert.InRange(image.Pixels[i + 3], a - 2, a + 2);
    }

    /// <summary>
    /// Null stands for a file that does not exist. The last case is well-formed XML, but has
    /// neither a size nor anything to draw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><path d=")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"></svg>")]
    public void Missing_or_broken_files_name_the_file(string? text)
    {
        using var art = new TempArt();
        var path = text is null ? Path.Combine(art.Folder, "nowhere.svg") : art.Write("broken.svg", text);

        var raster = Assert.Throws<ArtFileException>(() => SvgRasterizer.Rasterize(path, 1f));
        var header = Assert.Throws<ArtFileException>(() => SvgRasterizer.ReadSize(path));

        Assert.Contains(path, raster.Message);
        Assert.Contains(path, header.Message);
    }
}
