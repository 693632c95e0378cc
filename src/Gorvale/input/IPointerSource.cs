using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>Where the pointer is now, in screen pixels (the input action PointerPos).</summary>
public interface IPointerSource
{
    Vector2 PointerPosition { get; }
}
