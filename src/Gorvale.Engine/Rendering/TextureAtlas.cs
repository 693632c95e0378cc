using System.Diagnostics.CodeAnalysis;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// All art of the game as named regions on a few pages. Built by <see cref="TextureAtlasBuilder"/>;
/// <see cref="Upload"/> makes the textures on the game thread. Lookups are for the main thread.
/// </summary>
public sealed class TextureAtlas
{
    /// <summary>Name of the magenta region that stands in for missing or broken art.</summary>
    public const string PlaceholderName = "__placeholder__";

    private readonly Dictionary<string, TextureRegion> _regions;
    private readonly Dictionary<string, NineSlice> _slices;
    private readonly Dictionary<string, TextureRegion> _missing = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages;
    private readonly List<string> _errors;
    private readonly Action<string>? _logError;
    private readonly TextureRegion _placeholder;
    private readonly int _placeholderPage;

    internal TextureAtlas(
        Dictionary<string, TextureRegion> regions,
        Dictionary<string, NineSlice> slices,
        Dictionary<string, int> regionPages,
        List<AtlasPage> pages,
        List<string> errors,
        Action<string>? logError,
        bool headless,
        TimeSpan buildTime)
    {
        _regions = regions;
        _slices = slices;
        RegionPages = regionPages;
        _pages = pages;
        _errors = errors;
        _logError = logError;
        IsHeadless = headless;
        BuildTime = buildTime;
        _placeholder = regions[PlaceholderName];
        _placeholderPage = regionPages[PlaceholderName];
    }

    /// <summary>True when built without pixels: sizes are right, textures stay null.</summary>
    public bool IsHeadless { get; }

    public bool IsUploaded { get; private set; }

    /// <summary>Wall time of reading, rasterising and packing.</summary>
    public TimeSpan BuildTime { get; }

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Every file and lookup error so far, in the order they were logged.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>Art names, without the placeholder.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (var name in _regions.Keys)
                if (name != PlaceholderName)
                    yield return name;
        }
    }

    /// <summary>Page index of each region, by name.</summary>
    internal Dictionary<string, int> RegionPages { get; }

    public TextureRegion Placeholder => _placeholder;

    /// <summary>
    /// The region of <paramref name="name"/>. Unknown names log one error each and get a magenta placeholder,
    /// so a missing picture shows on screen instead of stopping the game.
    /// </summary>
    public TextureRegion Get(string name)
    {
        if (_regions.TryGetValue(name, out var region))
            return region;
        if (_missing.TryGetValue(name, out region))
            return region;
        var message = $"Art \"{name}\" is not in the atlas; drawing a placeholder.";
        _errors.Add(message);
        _logError?.Invoke(message);
        region = new TextureRegion(name, _placeholder.Texture, _placeholder.Source, _placeholder.Pivot, _placeholder.PixelsPerUnit);
        _missing[name] = region;
        return region;
    }

    public bool TryGet(string name, [NotNullWhen(true)] out TextureRegion? region) => _regions.TryGetValue(name, out region);

    public bool Contains(string name) => _regions.ContainsKey(name);

    /// <summary>Nine-slice borders in source pixels, for art that has them in art.json.</summary>
    public bool TryGetNineSlice(string name, out NineSlice slice) => _slices.TryGetValue(name, out slice);

    /// <summary>Creates one texture per page and fills every region's texture. Call on the game thread.</summary>
    /// <param name="keepPixels">Keep the CPU copy of the pages (screenshots, tools); dropped by default to save memory.</param>
    public void Upload(GraphicsDevice device, bool keepPixels = false)
    {
        if (IsHeadless)
            throw new InvalidOperationException("A headless atlas has no pixels to upload.");
        if (IsUploaded)
            return;
        byte[]? strip = null;
        foreach (var page in _pages)
        {
            var texture = new Texture2D(device, page.Width, page.Height, false, SurfaceFormat.Color);
            if (page.Pixels != null)
                texture.SetData(page.Pixels);
            else if (page.PixelsInFile is { } source)
                UploadFromFile(texture, page, source.File, source.Offset, ref strip);
            page.Texture = texture;
            if (!keepPixels)
                page.Pixels = null;
        }
        foreach (var page in _pages)
        {
            page.PixelsInFile?.File.Dispose();
            page.PixelsInFile = null;
        }
        foreach (var (name, region) in _regions)
            region.Texture = _pages[RegionPages[name]].Texture;
        var placeholderTexture = _pages[_placeholderPage].Texture;
        foreach (var region in _missing.Values)
            region.Texture = placeholderTexture;
        IsUploaded = true;
    }

    // A page read from the file a megabyte of rows at a time, so the whole atlas is never on the heap
    // beside its textures.
    private void UploadFromFile(Texture2D texture, AtlasPage page, Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, ref byte[]? strip)
    {
        int rowBytes = page.Width * 4;
        int rows = Math.Clamp((1 << 20) / rowBytes, 1, page.Height);
        if (strip == null || strip.Length < rows * rowBytes)
            strip = new byte[rows * rowBytes];
        for (int y = 0; y < page.Height; y += rows)
        {
            int count = Math.Min(rows, page.Height - y);
            var span = strip.AsSpan(0, count * rowBytes);
            int read = 0;
            try
            {
                while (read < span.Length)
                {
                    int n = RandomAccess.Read(file, span[read..], offset + ((long)y * rowBytes) + read);
                    if (n <= 0) break;
                    read += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            if (read < span.Length)
            {
                var message = $"Art atlas page {page.Index} could not be read in full; part of it stays blank.";
                _errors.Add(message);
                _logError?.Invoke(message);
                span[read..].Clear();
            }
            texture.SetData(0, new Rectangle(0, y, page.Width, count), strip, 0, count * rowBytes);
            if (read < span.Length)
                break;
        }
    }

    /// <summary>Copies one region's pixels out of its page (tools and tests; needs the CPU pixels or the page still in its file).</summary>
    public RasterImage? CopyPixels(string name)
    {
        if (!_regions.TryGetValue(name, out var region))
            return null;
        var page = _pages[RegionPages[name]];
        if (page.Pixels is null && page.PixelsInFile is null)
            return null;
        var source = region.Source;
        var pixels = new byte[source.Width * source.Height * 4];
        for (var y = 0; y < source.Height; y++)
        {
            long from = ((long)(source.Y + y) * page.Width + source.X) * 4;
            var row = pixels.AsSpan(y * source.Width * 4, source.Width * 4);
            if (page.Pixels is { } all)
                all.AsSpan((int)from, row.Length).CopyTo(row);
            else if (RandomAccess.Read(page.PixelsInFile!.Value.File, row, page.PixelsInFile.Value.Offset + from) != row.Length)
                return null;
        }
        return new RasterImage(source.Width, source.Height, pixels);
    }
}
