using FontStashSharp;
using Gorvale.Engine.Rendering;

namespace Gorvale.Desktop;

/// <summary>The font library as the renderer sees it; an unknown face falls back to the body face.</summary>
internal sealed class LibraryFonts : IFontProvider
{
    private readonly FontLibrary _fonts;

    public LibraryFonts(FontLibrary fonts) { _fonts = fonts; }

    public SpriteFontBase GetFont(string face, int pixelSize) =>
        _fonts.GetFont(face, pixelSize) ?? _fonts.GetFont("body", pixelSize)
        ?? throw new InvalidOperationException("No fonts could be loaded from content/fonts.");
}
