using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>Keeps its object at the left edge of the view, at its own height, unrotated.</summary>
public sealed class StankController : Component, ILateUpdatable
{
    [Setting] public Camera? cam;

    public void LateUpdate()
    {
        var camera = cam ?? Cameras.Of(World).Main;
        if (camera == null) return;
        float x = camera.ScreenToWorld(new Vector2(0, camera.ScreenSize.Y)).X;
        Transform.Position = new Vector2(x, Transform.Position.Y);
        Transform.Rotation = 0f;
    }
}
