using FontStashSharp;

namespace Gorvale.Engine.Rendering;

/// <summary>Fonts by face name and pixel size.</summary>
public interface IFontProvider
{
    SpriteFontBase GetFont(string face, int pixelSize);
}
