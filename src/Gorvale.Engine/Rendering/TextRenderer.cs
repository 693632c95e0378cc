using System.Text;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Rendering;

/// <summary>Text standing in the world. Change <see cref="Text"/> in place to avoid allocating each frame.</summary>
public sealed class TextRenderer : Component, IRenderable
{
    public StringBuilder Text { get; } = new();

    [Setting]
    public string text
    {
        get => Text.ToString();
        set { Text.Clear(); Text.Append(value); }
    }

    [Setting] public string font { get; set; } = "body";

    /// <summary>Line height in metres.</summary>
    [Setting] public float height { get; set; } = 0.5f;

    [Setting] public Color color { get; set; } = Color.White;

    /// <summary>0..1 on each axis: (0, 0) puts the top-left corner at the object, (0.5, 0.5) the centre.</summary>
    [Setting] public Vector2 alignment { get; set; } = new(0.5f, 0.5f);

    [Setting] public string sortingLayer { get; set; } = "Foreground";

    [Setting] public int sortingOrder { get; set; }

    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayer);

    public int SortingOrder => sortingOrder;

    public bool IsVisible => Text.Length > 0;

    protected internal override void OnEnable() => Renderables.Of(World).Add(this);

    protected internal override void OnDisable() => Renderables.Of(World).Remove(this);

    public void Draw(RenderContext context) =>
        context.DrawWorldText(font, Text, Transform.Position, height * Transform.LossyScale.Y, color, alignment);
}
