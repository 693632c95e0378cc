/*
 * Draws a named atlas picture at its object's position, rotation and scale. Enabling adds the
 * component to the world's Renderables list and disabling removes it, so Draw can be reached
 * through that list only in between. Setting the sprite name only clears the cached region; the
 * next Draw looks it up through the context's art provider and keeps it. Draw then picks the world
 * size by draw mode and passes it to RenderContext.DrawRegion, once or once per tile.
 */
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Rendering;

/// <summary>Draws one picture of the art atlas at its object.</summary>
public sealed class SpriteRenderer : Component, IRenderable, IContentCheck
{
    public string? CheckSettings(ContentLibrary content) => ArtCheck.Sprite(content, sprite);

    private string? _sprite;
    private string _sortingLayer = "Default";
    private int _sortingOrder;
    private TextureRegion? _region;
    private bool _resolved;

    /// <summary>Art name, e.g. "world/plank"; null draws nothing.</summary>
    [Setting]
    public string? sprite
    {
        get => _sprite;
        set { _sprite = value; _resolved = false; _region = null; }
    }

    [Setting] public Color color { get; set; } = Color.White;

    [Setting] public bool flipX { get; set; }

    [Setting] public bool flipY { get; set; }

    [Setting] public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>World size in metres for stretched and tiled drawing.</summary>
    [Setting] public Vector2 size { get; set; } = Vector2.One;

    [Setting]
    public string sortingLayer
    {
        get => _sortingLayer;
        // The index is worked out here and kept, so a later SortingLayers.Define does not change
        // it until the layer is set again. Touch raises the version that sorted views compare;
        // before waking it is skipped, and Add raises the version on enabling.
        set { _sortingLayer = value; SortingLayerIndex = SortingLayers.IndexOf(value); if (Awoken) Renderables.Of(World).Touch(); }
    }

    [Setting]
    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; if (Awoken) Renderables.Of(World).Touch(); }
    }

    public int SortingLayerIndex { get; private set; } = SortingLayers.IndexOf("Default");

    public int SortingOrder => _sortingOrder;

    public bool IsVisible => _sprite != null && color.A > 0;

    protected internal override void OnEnable() => Renderables.Of(World).Add(this);

    protected internal override void OnDisable() => Renderables.Of(World).Remove(this);

    public void Draw(RenderContext context)
    {
        // A failed lookup is remembered too, so an unknown name is asked for once and draws
        // nothing until sprite is set again.
        if (!_resolved) { _region = _sprite == null ? null : context.Art.GetRegion(_sprite); _resolved = true; }
        if (_region == null) return;
        var scale = Transform.LossyScale;
        // The batch blends premultiplied colour, so white at alpha 128 must become (128, 128, 128,
        // 128).
        var tint = Color.FromNonPremultiplied(color.R, color.G, color.B, color.A);
        switch (drawMode)
        {
            case SpriteDrawMode.Simple:
                context.DrawRegion(_region, Transform.Position, Transform.Rotation, _region.WorldSize * scale, tint, flipX, flipY);
                break;
            case SpriteDrawMode.Stretched:
                context.DrawRegion(_region, Transform.Position, Transform.Rotation, size * scale, tint, flipX, flipY);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(context, scale, tint);
                break;
        }
    }

    private void DrawTiled(RenderContext context, Vector2 scale, Color tint)
    {
        // Tiles keep the picture's aspect at the wanted height and repeat along x; the last tile is squeezed to fit.
        var full = size * scale;
        var native = _region!.WorldSize;
        float tileWidth = native.Y > 0 ? native.X * (full.Y / native.Y) : full.X;
        // A picture 3 by 1 filling 10 by 1 gives round(3.33) = 3 tiles, each 3.33 wide. The floors
        // prevent division by zero here and in the next line.
        int count = Math.Max(1, (int)MathF.Round(full.X / MathF.Max(tileWidth, 0.01f)));
        float w = full.X / count;
        var right = Transform.Right;
        // Half the full width back, then half a tile forward, since each tile is placed by its
        // pivot: 5 - 1.67 = 3.33 in that example.
        var start = Transform.Position - right * (full.X / 2f - w / 2f);
        for (int i = 0; i < count; i++)
            context.DrawRegion(_region, start + right * (w * i), Transform.Rotation, new Vector2(w, full.Y), tint, flipX, flipY);
    }
}
