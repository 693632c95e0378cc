using Gorvale.Engine.Content;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>
/// Frames the level's whole play area in any window shape: the camera's orthographic size grows until
/// the area fits both ways around the place the camera comes to rest (its parent, the camera controller,
/// whose intro pan ends there). A wide window shows more beside the area, a tall one more above and below.
/// </summary>
public sealed class PlayAreaFraming : Component, ILateUpdatable
{
    /// <summary>Lower-left and upper-right corners of what must always be in view, in world metres.</summary>
    [Setting] public Vector2 playAreaMin = new(-0.5f, -0.4f);
    [Setting] public Vector2 playAreaMax = new(16.5f, 9.2f);

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Apply();

    public void LateUpdate() => Apply();

    /// <summary>Sets the orthographic size for the present screen.</summary>
    public void Apply()
    {
        if (_camera == null) return;
        var screen = _camera.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        float aspect = screen.X / screen.Y;
        var centre = Transform.Parent?.Position ?? Transform.Position;
        float halfHeight = MathF.Max(centre.Y - playAreaMin.Y, playAreaMax.Y - centre.Y);
        float halfWidth = MathF.Max(centre.X - playAreaMin.X, playAreaMax.X - centre.X);
        _camera.orthographicSize = MathF.Max(halfHeight, halfWidth / aspect);
    }
}
