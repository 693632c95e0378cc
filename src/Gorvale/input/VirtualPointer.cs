using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>A pointer moved by code: scripts, tests, or the input layer writing the real position each frame.</summary>
public sealed class VirtualPointer : IPointerSource
{
    public Vector2 PointerPosition { get; set; }
}
