namespace Gorvale.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The picture at its own size times the object's scale.</summary>
    Simple,
    /// <summary>The picture stretched to <see cref="SpriteRenderer.size"/>.</summary>
    Stretched,
    /// <summary>The picture repeated along x to fill <see cref="SpriteRenderer.size"/> (planks, walls).</summary>
    Tiled,
}
