using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>
/// Grows a stretched backdrop (art drawn from its bottom centre) evenly until it covers the main camera's
/// view, so a window wider or taller than the art shows more backdrop, never the clear colour.
/// </summary>
public sealed class BackdropCover : Component, ILateUpdatable
{
    private SpriteRenderer? _sprite;
    private Vector2 _setSize;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite != null) _setSize = _sprite.size;
    }

    public void LateUpdate()
    {
        var camera = Cameras.Of(World).Main;
        if (_sprite == null || camera == null || _setSize.X <= 0f || _setSize.Y <= 0f) return;
        var (min, size) = camera.ViewRect;
        var at = Transform.Position;
        float halfWidth = MathF.Max(at.X - min.X, min.X + size.X - at.X);
        float height = min.Y + size.Y - at.Y;
        float k = MathF.Max(1f, MathF.Max(2f * halfWidth / _setSize.X, height / _setSize.Y));
        _sprite.size = _setSize * k;
    }
}
