namespace Gorvale.Engine.Rendering;

/// <summary>Premultiplied RGBA8888 pixels, rows top to bottom, 4 bytes per pixel, no row padding.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Writes width, height and the pixels, as <see cref="Read"/> reads them.</summary>
    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Width);
        w.Write(Height);
        w.Write(Pixels);
    }

    /// <exception cref="InvalidDataException">the file is not a picture <see cref="Write"/> wrote</exception>
    public static RasterImage Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        int width = r.ReadInt32(), height = r.ReadInt32();
        if (width < 1 || height < 1 || width > 4096 || height > 4096) throw new InvalidDataException("bad picture size in " + path);
        var pixels = r.ReadBytes(width * height * 4);
        if (pixels.Length != width * height * 4) throw new InvalidDataException("the picture " + path + " is cut short");
        return new RasterImage(width, height, pixels);
    }
}
