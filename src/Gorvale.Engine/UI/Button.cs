using Microsoft.Xna.Framework;

namespace Gorvale.Engine.UI;

/// <summary>A control that reports a click: a press and a release both on it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    protected override void Click(Vector2 screenPosition) => onClick.Invoke();

    protected override void Submit() => onClick.Invoke();
}
