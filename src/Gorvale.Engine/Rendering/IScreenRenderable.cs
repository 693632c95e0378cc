namespace Gorvale.Engine.Rendering;

/// <summary>Drawn in screen pixels above the world (interfaces, fades), after every camera.</summary>
public interface IScreenRenderable
{
    /// <summary>Lower draws first.</summary>
    int ScreenOrder { get; }

    void DrawScreen(RenderContext context);
}
