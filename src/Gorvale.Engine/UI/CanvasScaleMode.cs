namespace Gorvale.Engine.UI;

/// <summary>How a canvas scales its reference design to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole design always fits; a wider or taller screen gives the canvas more room instead of squeezing it.</summary>
    Expand,

    /// <summary>Blends the width and height scales by <see cref="Canvas.matchWidthOrHeight"/>; on a very wide or tall screen the design can overflow.</summary>
    MatchWidthOrHeight,
}
