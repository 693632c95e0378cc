using FontStashSharp;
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
            library.AddFace(face, Path.Combine(fontsFolder, file));
        return library;
    }

    public IReadOnlyList<int> Sizes => _sizes;

    public TextMeasure Measure { get; }

    /// <summary>File and lookup errors so far.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public bool HasFace(string face) => _faces.ContainsKey(face);

    /// <summary>Adds a TTF under a face name. A missing or unreadable file is logged with its path and returns false.</summary>
    public bool AddFace(string face, string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e is FileNotFoundException or DirectoryNotFoundException
                ? $"Font file not found: {path}"
                : $"Font file {path} could not be read: {e.Message}");
            return false;
        }
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        try
        {
            system.AddFont(data);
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
