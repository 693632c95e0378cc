using Gorvale.Engine.Rendering;

namespace Gorvale.Desktop;

/// <summary>The art atlas as the renderer sees it: unknown names draw the placeholder (the atlas logs them once).</summary>
internal sealed class AtlasArt : IArtProvider
{
    private readonly TextureAtlas _atlas;

    public AtlasArt(TextureAtlas atlas) { _atlas = atlas; }

    public TextureRegion? GetRegion(string name) => _atlas.Get(name);
}
