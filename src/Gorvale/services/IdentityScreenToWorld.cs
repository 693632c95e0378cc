using Microsoft.Xna.Framework;

namespace Gorvale.Services;

/// <summary>Stand-in until the orthographic camera exists: screen positions are taken as world points.</summary>
public sealed class IdentityScreenToWorld : IScreenToWorld
{
    public Vector2 ScreenToWorld(Vector2 screen) => screen;
}
