/*
 * Shifts its object by the camera's movement since the last late update, scaled per axis. Start
 * takes the first camera position as the baseline, so the object does not jump on its first
 * update.
 */
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>Moves with the camera by a fraction of its movement, after everything else has moved.</summary>
public sealed class ParallaxBackground : Component, ILateUpdatable
{
    [Setting] public Vector2 parallaxMultiplier;
    [Setting] public Camera? _camera;
    public Vector2 lastCameraPosition;

    protected override void Start()
    {
        _camera ??= Cameras.Of(World).Main;
        if (_camera != null) lastCameraPosition = _camera.Transform.Position;
    }

    public void LateUpdate()
    {
        if (_camera == null) return;
        var now = _camera.Transform.Position;
        var moved = now - lastCameraPosition;
        // With a multiplier of 0.5, a camera step of 2 moves the object by 1.
        Transform.Position += new Vector2(moved.X * parallaxMultiplier.X, moved.Y * parallaxMultiplier.Y);
        lastCameraPosition = now;
    }
}
