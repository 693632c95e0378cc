using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>
/// Pointer events of the interface, delivered to every enabled implementer on the nearest object at or above
/// the hit graphic that has one. Positions are screen pixels. A click is a press and a release on the same target.
/// </summary>
public interface IPointerTarget
{
    void OnPointerEnter() { }
    void OnPointerExit() { }
    void OnPointerDown(Vector2 screenPosition) { }
    void OnPointerUp(Vector2 screenPosition) { }
    void OnPointerClick(Vector2 screenPosition) { }
    /// <summary>Each frame the pointer moves while pressed on this target, wherever it is.</summary>
    void OnDrag(Vector2 screenPosition) { }
}
