using System.Text;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Rendering;

/// <summary>
/// Text sizes for layout, in pixels at the requested size. Uses the real glyph metrics (no GPU needed);
/// when no face is loaded it falls back to fixed advances so layout stays deterministic.
/// </summary>
public sealed class TextMeasure
{
    /// <summary>Fallback advance per character and line height, as fractions of the size.</summary>
    public const float FallbackAdvance = 0.55f;
    public const float FallbackLineHeight = 1.2f;

    private readonly FontLibrary _library;

    internal TextMeasure(FontLibrary library)
    {
        _library = library;
    }

    public Vector2 Measure(string face, float size, string text)
    {
        var font = _library.GetFont(face, size);
        if (font is null)
            return Fallback(size, text.AsSpan());
        var scale = size / font.FontSize;
        return font.MeasureString(text) * scale;
    }

    public Vector2 Measure(string face, float size, StringBuilder text)
    {
        var font = _library.GetFont(face, size);
        if (font is null)
        {
            var longest = 0;
            var current = 0;
            var lines = 1;
            foreach (var chunk in text.GetChunks())
                Count(chunk.Span, ref longest, ref current, ref lines);
            return new Vector2(Math.Max(longest, current) * size * FallbackAdvance, lines * size * FallbackLineHeight);
        }
        var scale = size / font.FontSize;
        return font.MeasureString(text) * scale;
    }

    /// <summary>Distance between baselines of two lines, in pixels.</summary>
    public float LineHeight(string face, float size)
    {
        var font = _library.GetFont(face, size);
        return font is null ? size * FallbackLineHeight : font.LineHeight * (size / font.FontSize);
    }

    private static Vector2 Fallback(float size, ReadOnlySpan<char> text)
    {
        var longest = 0;
        var current = 0;
        var lines = 1;
        Count(text, ref longest, ref current, ref lines);
        return new Vector2(Math.Max(longest, current) * size * FallbackAdvance, lines * size * FallbackLineHeight);
    }

    private static void Count(ReadOnlySpan<char> text, ref int longest, ref int current, ref int lines)
    {
        foreach (var c in text)
        {
            if (c == '\n')
            {
                longest = Math.Max(longest, current);
                current = 0;
                lines++;
            }
            else
            {
                current++;
            }
        }
    }
}
