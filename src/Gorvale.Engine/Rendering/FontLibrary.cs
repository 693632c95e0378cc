using FontStashSharp;
using FontStashSharp.Interfaces;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// The game's typefaces: one font system per face, baked only at a few fixed sizes because each new size
/// fills glyph atlases on first use. Ask for any size; it snaps to the nearest fixed size and
/// <see cref="TextMeasure"/> scales from there. Measuring needs no graphics device.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontSystem> _faces = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Face, int Size), SpriteFontBase> _fonts = [];
    private readonly HashSet<string> _reportedFaces = new(StringComparer.Ordinal);
    private readonly int[] _sizes;
    private readonly Action<string>? _logError;
    private readonly List<string> _errors = [];
    private string? _firstFace;

    public FontLibrary(IReadOnlyList<int> sizes, Action<string>? logError = null)
    {
        if (sizes.Count == 0)
            throw new ArgumentException("at least one font size is needed", nameof(sizes));
        _sizes = [.. sizes];
        Array.Sort(_sizes);
        _logError = logError;
        Measure = new TextMeasure(this);
    }

    /// <summary>Loads every face of content/fonts/fonts.json.</summary>
    public static FontLibrary Load(string fontsFolder, Action<string>? logError = null)
    {
        var manifest = FontManifest.Load(Path.Combine(fontsFolder, "fonts.json"), logError);
        var library = new FontLibrary(manifest.Sizes, logError);
        foreach (var (face, file) in manifest.Faces)
            library.AddFace(face, Path.Combine(fontsFolder, file),
                manifest.Figures.TryGetValue(face, out var figures) ? Path.Combine(fontsFolder, figures) : null);
        return library;
    }

    public IReadOnlyList<int> Sizes => _sizes;

    public TextMeasure Measure { get; }

    /// <summary>File and lookup errors so far.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public bool HasFace(string face) => _faces.ContainsKey(face);

    /// <summary>
    /// Adds a TTF under a face name, its digits drawn from <paramref name="figuresPath"/> when one is given.
    /// A missing or unreadable file is logged with its path and returns false; a missing figures file only
    /// leaves the face its own digits.
    /// </summary>
    public bool AddFace(string face, string path, string? figuresPath = null)
    {
        var data = Read(path);
        if (data == null) return false;
        var figures = figuresPath == null ? null : Read(figuresPath);
        // Pages of 512 (a megabyte each) rather than 1024: a screen uses a few hundred glyphs of a face,
        // and a face that needs more gets another page.
        var settings = new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 };
        if (figures != null)
            settings.FontLoader = new FiguresApart(data, settings.FontLoader ?? FontSystemDefaults.FontLoader
                ?? new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader(new FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpSettings()));
        var system = new FontSystem(settings);
        try
        {
            system.AddFont(data);
            if (figures != null) system.AddFont(figures);
            system.GetFont(_sizes[0]).MeasureString("A"); // a bad file fails here rather than mid-frame
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            system.Dispose();
            Report($"Font file {path} is not a usable font: {e.Message}");
            return false;
        }
        if (_faces.Remove(face, out var old))
            old.Dispose();
        _faces[face] = system;
        _firstFace ??= face;
        return true;
    }

    private byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e is FileNotFoundException or DirectoryNotFoundException
                ? $"Font file not found: {path}"
                : $"Font file {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads the face's own font without its digits, so the font system, which takes each character
    /// from the first font that has it, draws them from the companion added after it.
    /// </summary>
    private sealed class FiguresApart(byte[] face, IFontLoader inner) : IFontLoader
    {
        public IFontSource Load(byte[] data)
        {
            var source = inner.Load(data);
            return ReferenceEquals(data, face) ? new WithoutDigits(source) : source;
        }
    }

    private sealed class WithoutDigits(IFontSource inner) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => codepoint is >= '0' and <= '9' ? null : inner.GetGlyphId(codepoint);
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>The fixed size nearest to <paramref name="size"/> (ties go up, so text stays crisp).</summary>
    public int SnapSize(float size)
    {
        var best = _sizes[0];
        foreach (var candidate in _sizes)
        {
            if (MathF.Abs(candidate - size) <= MathF.Abs(best - size))
                best = candidate;
        }
        return best;
    }

    /// <summary>
    /// The font of <paramref name="face"/> at the fixed size nearest to <paramref name="size"/>.
    /// An unknown face logs once and falls back to the first loaded face; null only when no face loaded.
    /// </summary>
    public SpriteFontBase? GetFont(string face, float size)
    {
        if (!_faces.ContainsKey(face))
        {
            if (_reportedFaces.Add(face))
                Report($"Font face \"{face}\" is not loaded{(_firstFace is null ? "" : $"; using \"{_firstFace}\"")}.");
            if (_firstFace is null)
                return null;
            face = _firstFace;
        }
        var snapped = SnapSize(size);
        if (!_fonts.TryGetValue((face, snapped), out var font))
        {
            font = _faces[face].GetFont(snapped);
            _fonts[(face, snapped)] = font;
        }
        return font;
    }

    public void Dispose()
    {
        foreach (var system in _faces.Values)
            system.Dispose();
        _faces.Clear();
        _fonts.Clear();
    }

    private void Report(string message)
    {
        _errors.Add(message);
        _logError?.Invoke(message);
    }
}
