/*
 * Draws a set of pictures as a grid of equal tiles, each under its file name, and saves the sheet
 * as a PNG. Every picture is decoded before anything is drawn, so an unreadable one ends the run
 * without an output file. The result is an exit code: 0 when written, 1 for an unreadable picture,
 * 2 for bad arguments.
 */
using SkiaSharp;

namespace Gorvale.ContentBake;

// Tiles screenshots into one labelled picture, so forty levels can be looked at side by side.
internal static class ContactSheet
{
    public static int Write(string output, int columns, int tileWidth, IReadOnlyList<string> files)
    {
        if (files.Count == 0 || columns < 1 || tileWidth < 16)
        {
            Console.Error.WriteLine("[error] sheet needs an output, columns, a tile width and at least one picture");
            return 2;
        }
        var pictures = new List<(string Label, SKBitmap Bitmap)>();
        foreach (var file in files)
        {
            var bitmap = SKBitmap.Decode(file);
            if (bitmap == null) { Console.Error.WriteLine("[error] " + file + " is not a picture"); return 1; }
            pictures.Add((Path.GetFileNameWithoutExtension(file), bitmap));
        }
        // The first picture sets the height of all tiles, and pictures of another shape are
        // stretched to fit. A 1280x720 picture at tile width 320 gives 180.
        int tileHeight = (int)Math.Round(tileWidth * (double)pictures[0].Bitmap.Height / pictures[0].Bitmap.Width);
        const int gap = 6, label = 22;
        // Rounds up, so a part-filled last row still gets its space: 7 pictures in 3 columns make
        // 3 rows.
        int rows = (pictures.Count + columns - 1) / columns;
        // One gap before the first tile and one after each: 3 columns of 320 give 6 + 3 * 326 =
        // 984.
        var info = new SKImageInfo(gap + columns * (tileWidth + gap), gap + rows * (tileHeight + label + gap));
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x24, 0x1c, 0x16));
        // The game's own label face, so the sheet reads the same on a machine with no system fonts.
        string? face = null;
        // Climbs from the working directory towards the root and stops at the first folder that
        // has the font.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null && face == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "fonts", "Lato-Bold.ttf"))) face = Path.Combine(dir.FullName, "content", "fonts", "Lato-Bold.ttf");
        using var typeface = face != null ? SKTypeface.FromFile(face) : SKTypeface.Default;
        using var font = new SKFont(typeface, 16);
        using var ink = new SKPaint { Color = new SKColor(0xf3, 0xe6, 0xc8), IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < pictures.Count; i++)
        {
            // Fills row by row: with 3 columns, picture 4 lands in column 1 of row 1, counting
            // from zero.
            int x = gap + (i % columns) * (tileWidth + gap), y = gap + (i / columns) * (tileHeight + label + gap);
            canvas.DrawText(pictures[i].Label, x + 2, y + 16, SKTextAlign.Left, font, ink);
            using var image = SKImage.FromBitmap(pictures[i].Bitmap);
            canvas.DrawImage(image, new SKRect(x, y + label, x + tileWidth, y + label + tileHeight), new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            // Each bitmap is released once drawn, as the surface already holds its pixels.
            pictures[i].Bitmap.Dispose();
        }
        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        using (var stream = File.Create(output)) png.SaveTo(stream);
        Console.WriteLine($"sheet: {pictures.Count} pictures, {info.Width}x{info.Height}, {output}");
        return 0;
    }
}
