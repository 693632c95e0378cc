using System.Diagnostics;
using Gorvale.Engine.Content;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Collects SVG art, rasterises it (on worker threads) and packs it into a <see cref="TextureAtlas"/>.
/// Names are paths relative to the art folder without extension, with forward slashes ("world/plank").
/// A missing or broken file is logged with its path and becomes a magenta placeholder under its name.
/// </summary>
public sealed class TextureAtlasBuilder
{
    private const int PlaceholderSize = 32;

    private readonly ArtConfig _config;
    private readonly Action<string>? _logError;
    private readonly List<(string Name, string Path)> _entries = [];
    private string? _configPath;

    public TextureAtlasBuilder(ArtConfig config, Action<string>? logError = null)
    {
        _config = config;
        _logError = logError;
    }

    /// <summary>Skip rasterising: regions get their sizes from the SVG headers and textures stay null.</summary>
    public bool Headless { get; set; }

    /// <summary>Worker threads for rasterising; 1 rasterises on the calling thread.</summary>
    public int MaxThreads { get; set; } = Math.Max(1, Environment.ProcessorCount);

    /// <summary>A builder over content/art: art.json from <paramref name="artRoot"/> and every SVG below it.</summary>
    public static TextureAtlasBuilder ForFolder(string artRoot, Action<string>? logError = null)
    {
        var configPath = Path.Combine(artRoot, "art.json");
        var builder = new TextureAtlasBuilder(ArtConfig.Load(configPath, logError), logError) { _configPath = configPath };
        builder.AddFolder(artRoot);
        return builder;
    }

    /// <summary>
    /// A hash of everything the atlas is made from: art.json, every picture's name and bytes, and the
    /// build of this library (a change to rasterising or packing makes a new atlas). Without the build, the
    /// key of an atlas made once with the game's own build, when it is packaged.
    /// </summary>
    public string ContentHash(bool includeBuild = true)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(System.Text.Encoding.UTF8.GetBytes(text + "\0"));
        Add("atlas/1");
        if (includeBuild) Add(typeof(TextureAtlasBuilder).Assembly.ManifestModule.ModuleVersionId.ToString());
        if (_configPath != null && File.Exists(_configPath)) hash.AppendData(File.ReadAllBytes(_configPath));
        foreach (var (name, path) in _entries)
        {
            Add(name);
            if (File.Exists(path)) hash.AppendData(File.ReadAllBytes(path));
            else Add("(missing)");
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..32];
    }

    public void AddSvg(string name, string path) => _entries.Add((name, path));

    /// <summary>Adds every *.svg below <paramref name="root"/>, named by relative path.</summary>
    public void AddFolder(string root)
    {
        if (!Directory.Exists(root))
        {
            _logError?.Invoke($"Art folder not found: {root}");
            return;
        }
        var files = Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            AddSvg(relative[..^4], file);
        }
    }

    public TextureAtlas Build()
    {
        var clock = Stopwatch.StartNew();
        var count = _entries.Count;
        var settings = new ArtSettings[count];
        var sizes = new Point[count];
        var images = new RasterImage?[count];
        var failures = new string?[count];
        for (var i = 0; i < count; i++)
            settings[i] = _config.Resolve(_entries[i].Name);

        void Load(int i)
        {
            var (_, path) = _entries[i];
            try
            {
                if (Headless)
                {
                    var (w, h) = SvgRasterizer.ReadSize(path);
                    var (pw, ph) = SvgRasterizer.PixelSize(w, h, settings[i].PixelsPerSvgUnit);
                    sizes[i] = new Point(pw, ph);
                }
                else
                {
                    var image = SvgRasterizer.Rasterize(path, settings[i].PixelsPerSvgUnit);
                    images[i] = image;
                    sizes[i] = new Point(image.Width, image.Height);
                }
            }
            catch (ArtFileException e)
            {
                failures[i] = e.Message;
            }
        }

        if (MaxThreads <= 1 || Headless)
        {
            for (var i = 0; i < count; i++)
                Load(i);
        }
        else
        {
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = MaxThreads }, Load);
        }

        var errors = new List<string>();
        for (var i = 0; i < count; i++)
        {
            if (failures[i] is not { } failure)
                continue;
            errors.Add(failure);
            _logError?.Invoke(failure);
        }

        // One cell per loaded picture plus the shared placeholder (last).
        var padding = _config.Padding;
        var cells = new List<Point>(count + 1);
        var cellOf = new int[count];
        for (var i = 0; i < count; i++)
        {
            if (failures[i] is not null)
            {
                cellOf[i] = -1;
                continue;
            }
            cellOf[i] = cells.Count;
            cells.Add(new Point(sizes[i].X + padding, sizes[i].Y + padding));
        }
        var placeholderCell = cells.Count;
        cells.Add(new Point(PlaceholderSize + padding, PlaceholderSize + padding));

        var (slots, pageSizes) = AtlasPacker.Pack(cells, _config.PageSize);
        var pages = new List<AtlasPage>(pageSizes.Count);
        for (var p = 0; p < pageSizes.Count; p++)
            pages.Add(new AtlasPage(p, pageSizes[p].X, pageSizes[p].Y, Headless ? null : new byte[pageSizes[p].X * pageSizes[p].Y * 4]));

        var inset = padding / 2;
        var regions = new Dictionary<string, TextureRegion>(count + 1, StringComparer.Ordinal);
        var regionPages = new Dictionary<string, int>(count + 1, StringComparer.Ordinal);
        var slices = new Dictionary<string, NineSlice>(StringComparer.Ordinal);

        var placeholderSlot = slots[placeholderCell];
        var placeholderSource = new Rectangle(placeholderSlot.X + inset, placeholderSlot.Y + inset, PlaceholderSize, PlaceholderSize);
        var defaults = _config.Defaults;
        var placeholder = new TextureRegion(TextureAtlas.PlaceholderName, null, placeholderSource, new Vector2(0.5f, 0.5f), defaults.EffectivePixelsPerUnit);
        regions[TextureAtlas.PlaceholderName] = placeholder;
        regionPages[TextureAtlas.PlaceholderName] = placeholderSlot.Page;
        if (!Headless)
            Blit(pages[placeholderSlot.Page], Magenta(), placeholderSlot, padding);

        for (var i = 0; i < count; i++)
        {
            var name = _entries[i].Name;
            if (cellOf[i] < 0)
            {
                // Broken art keeps its name so lookups do not log a second error.
                regions[name] = new TextureRegion(name, null, placeholderSource, settings[i].Pivot, placeholder.PixelsPerUnit);
                regionPages[name] = placeholderSlot.Page;
                continue;
            }
            var slot = slots[cellOf[i]];
            var source = new Rectangle(slot.X + inset, slot.Y + inset, sizes[i].X, sizes[i].Y);
            regions[name] = new TextureRegion(name, null, source, settings[i].Pivot, settings[i].EffectivePixelsPerUnit);
            regionPages[name] = slot.Page;
            if (images[i] is { } image)
                Blit(pages[slot.Page], image, slot, padding);
            if (settings[i].Slice is { } units)
            {
                var k = settings[i].PixelsPerSvgUnit;
                slices[name] = new NineSlice(
                    (int)MathF.Round(units.Left * k), (int)MathF.Round(units.Top * k),
                    (int)MathF.Round(units.Right * k), (int)MathF.Round(units.Bottom * k));
            }
        }

        clock.Stop();
        return new TextureAtlas(regions, slices, regionPages, pages, errors, _logError, Headless, clock.Elapsed);
    }

    private static RasterImage Magenta()
    {
        var pixels = new byte[PlaceholderSize * PlaceholderSize * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 2] = 255;
            pixels[i + 3] = 255;
        }
        return new RasterImage(PlaceholderSize, PlaceholderSize, pixels);
    }

    /// <summary>Copies the image into its cell and extrudes its edge pixels over the padding, so filtering never samples a neighbour.</summary>
    private static void Blit(AtlasPage page, RasterImage image, AtlasSlot slot, int padding)
    {
        var dst = page.Pixels!;
        var src = image.Pixels;
        var inset = padding / 2;
        var cellWidth = image.Width + padding;
        var cellHeight = image.Height + padding;
        for (var cy = 0; cy < cellHeight; cy++)
        {
            var sy = Math.Clamp(cy - inset, 0, image.Height - 1);
            var dstRow = ((slot.Y + cy) * page.Width + slot.X) * 4;
            var srcRow = sy * image.Width * 4;
            // Left extrusion, the row itself, right extrusion.
            for (var cx = 0; cx < inset; cx++)
                Buffer.BlockCopy(src, srcRow, dst, dstRow + cx * 4, 4);
            Buffer.BlockCopy(src, srcRow, dst, dstRow + inset * 4, image.Width * 4);
            for (var cx = inset + image.Width; cx < cellWidth; cx++)
                Buffer.BlockCopy(src, srcRow + (image.Width - 1) * 4, dst, dstRow + cx * 4, 4);
        }
    }
}
