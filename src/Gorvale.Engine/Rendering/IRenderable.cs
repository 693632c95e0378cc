namespace Gorvale.Engine.Rendering;

/// <summary>Something drawn in the world, sorted by sorting layer, then order, then creation.</summary>
public interface IRenderable
{
    int SortingLayerIndex { get; }

    int SortingOrder { get; }

    bool IsVisible { get; }

    void Draw(RenderContext context);
}
