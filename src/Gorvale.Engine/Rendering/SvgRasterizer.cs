using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Turns an SVG file into premultiplied RGBA8888 pixels. Art is paths only: SVG text finds no fonts here.
/// Each call uses its own SVG document and canvas, so calls may run on several threads at once.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Document size in SVG user units, read from the root's width/height (or viewBox) without drawing.</summary>
    public static (float Width, float Height) ReadSize(string path)
    {
        if (!File.Exists(path))
            throw new ArtFileException(path, "file not found");
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
                throw new ArtFileException(path, "root element is not <svg>");
            var width = ParseLength(reader.GetAttribute("width"));
            var height = ParseLength(reader.GetAttribute("height"));
            if ((width is null || height is null) && reader.GetAttribute("viewBox") is { } viewBox)
            {
                var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4)
                {
                    width ??= float.Parse(parts[2], CultureInfo.InvariantCulture);
                    height ??= float.Parse(parts[3], CultureInfo.InvariantCulture);
                }
            }
            if (width is not > 0f || height is not > 0f)
                throw new ArtFileException(path, "the <svg> element has no usable width/height or viewBox");
            return (width.Value, height.Value);
        }
        catch (Exception e) when (e is XmlException or FormatException or IOException)
        {
            throw new ArtFileException(path, e.Message, e);
        }
    }

    /// <summary>Pixel size of the picture at the given density; the same rounding as <see cref="Rasterize"/>.</summary>
    public static (int Width, int Height) PixelSize(float svgWidth, float svgHeight, float pixelsPerSvgUnit) =>
        (Math.Max(1, (int)MathF.Ceiling(svgWidth * pixelsPerSvgUnit - 0.01f)),
         Math.Max(1, (int)MathF.Ceiling(svgHeight * pixelsPerSvgUnit - 0.01f)));

    /// <summary>Draws the file at <paramref name="pixelsPerSvgUnit"/> raster pixels per SVG unit.</summary>
    public static RasterImage Rasterize(string path, float pixelsPerSvgUnit)
    {
        ReadSize(path); // art must state its size; a size-less document would draw at an arbitrary default
        SKSvg svg;
        try
        {
            svg = SKSvg.CreateFromFile(path);
        }
        catch (Exception e) when (e is XmlException or FormatException or IOException or InvalidOperationException or ArgumentException)
        {
            throw new ArtFileException(path, e.Message, e);
        }
        using (svg)
        {
            var picture = svg.Picture ?? throw new ArtFileException(path, "the SVG produced no picture");
            var bounds = picture.CullRect;
            if (bounds.Width <= 0f || bounds.Height <= 0f)
                throw new ArtFileException(path, "the SVG has an empty size");
            var (width, height) = PixelSize(bounds.Width, bounds.Height, pixelsPerSvgUnit);
            // Skia's platform default on Linux is BGRA; the GPU upload expects RGBA.
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(pixelsPerSvgUnit);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
            }
            var pixels = new byte[width * height * 4];
            var span = bitmap.GetPixelSpan();
            var rowBytes = bitmap.RowBytes;
            for (var y = 0; y < height; y++)
                span.Slice(y * rowBytes, width * 4).CopyTo(pixels.AsSpan(y * width * 4));
            return new RasterImage(width, height, pixels);
        }
    }

    private static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (text.EndsWith('%'))
            return null;
        if (text.EndsWith("px", StringComparison.Ordinal))
            text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
