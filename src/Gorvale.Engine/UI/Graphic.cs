using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>Something the canvas draws in its element's rect, and a possible target of the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>Straight (not premultiplied) colour; its alpha fades the graphic.</summary>
    [Setting] public Color color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and whatever handles pointer events above it).</summary>
    [Setting] public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplied into <see cref="color"/> by a control's state (hover, pressed, disabled).</summary>
    public Color Tint { get; set; } = Color.White;

    public UIRect? Rect => GetComponent<UIRect>();

    /// <summary>Draws into <paramref name="rect"/> (screen pixels); <paramref name="canvasScale"/> is screen pixels per reference pixel.</summary>
    protected internal abstract void DrawUI(RenderContext context, ScreenRect rect, float alpha, float canvasScale);

    /// <summary>The colour to hand the batch: tinted, faded and premultiplied.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color.ToVector4() * Tint.ToVector4();
        float a = c.W * alpha;
        return new Color(c.X * a, c.Y * a, c.Z * a, a);
    }
}
