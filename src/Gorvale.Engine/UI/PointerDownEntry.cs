using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>Reports the pointer going down on its element (which needs a raycast-target graphic).</summary>
public sealed class PointerDownEntry : Component, IPointerTarget
{
    public UIEvent onPointerDown { get; } = new();

    void IPointerTarget.OnPointerDown(Vector2 screenPosition) => onPointerDown.Invoke();
}
