/*
 * Rasterises one SVG afresh for each pixel size and writes a plain PNG, a Windows .ico and a macOS
 * .icns. Write drives the work: its local Png renders and encodes one size, and Ico and Icns only
 * wrap those finished bytes in their container's headers. No state is kept between calls, and
 * existing output files are overwritten.
 */
using System.Buffers.Binary;
using Gorvale.Engine.Rendering;
using SkiaSharp;

namespace Gorvale.ContentBake;

/// <summary>The game's icon at the sizes each system asks for, all PNG-compressed.</summary>
internal static class Icons
{
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    // macOS icon types that hold PNG data, by pixel size.
    private static readonly (string Type, int Size)[] IcnsTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static int Write(string svg, string output)
    {
        Directory.CreateDirectory(output);
        var (width, _) = SvgRasterizer.ReadSize(svg);
        // The scale comes from the width alone, so the drawing should be square: a 512-wide SVG at
        // size 16 is scaled by 1/32.
        byte[] Png(int size) => Encode(SvgRasterizer.Rasterize(svg, size / width));

        File.WriteAllBytes(Path.Combine(output, "Gorvale.png"), Png(256));
        File.WriteAllBytes(Path.Combine(output, "Gorvale.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(output, "Gorvale.icns"), Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToList()));
        Console.WriteLine("icons written to " + output);
        return 0;
    }

    private static byte[] Encode(RasterImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sk = SKImage.FromPixelCopy(info, image.Pixels);
        using var data = sk.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image, so seven
        // images put the first at 118.
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            // A byte cannot hold 256, so the format uses 0 for it.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // Must keep the order of the entries above, whose offsets assume it.
        foreach (var (_, png) in images) w.Write(png);
        return stream.ToArray();
    }

    private static byte[] Icns(List<(string Type, byte[] Png)> images)
    {
        // Lengths here are big-endian and count their own 8-byte header, for the file and each
        // entry alike.
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            // The type must be four ASCII characters, since the length follows at byte 4.
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
