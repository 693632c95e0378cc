using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>Screen to world through the world's main camera, still (its shake left out); screen positions pass through when there is none.</summary>
public sealed class MainCameraScreenToWorld : IScreenToWorld
{
    private readonly World _world;

    public MainCameraScreenToWorld(World world) { _world = world; }

    public Vector2 ScreenToWorld(Vector2 screen) => Cameras.Of(_world).Main?.SteadyScreenToWorld(screen) ?? screen;
}
