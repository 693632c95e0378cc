/*
 * Turns pointer callbacks into hover and press flags and into the virtual hooks that derived
 * controls override. A press counts only while the control is interactable, and both drag and
 * release depend on that recorded press. LateUpdate chooses the look from the current flags and
 * settings, so a changed colour or lock shows without any notification.
 */
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>Base of the controls: interactable flag, hover and press state, and the look of each state.</summary>
public abstract class Selectable : Component, IPointerTarget, ILateUpdatable
{
    [Setting] public bool interactable { get; set; } = true;

    [Setting] public SelectionTransition transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic whose look follows the state; the image on the same object when not set.</summary>
    [Setting] public Graphic? targetGraphic { get; set; }

    [Setting] public Color normalColor { get; set; } = Color.White;
    [Setting] public Color highlightedColor { get; set; } = new(245, 245, 245, 255);
    [Setting] public Color pressedColor { get; set; } = new(200, 200, 200, 255);
    [Setting] public Color disabledColor { get; set; } = new(200, 200, 200, 128);

    [Setting] public string? highlightedSprite { get; set; }
    [Setting] public string? pressedSprite { get; set; }
    [Setting] public string? disabledSprite { get; set; }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable, enabled and not locked by a canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// A graphic assigned earlier is kept. Overrides must call this base method, or an unset target
    /// stays null and no state is shown.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Image>();

    /// <summary>
    /// Stale flags would otherwise survive until the control is enabled again, showing it as
    /// pressed and letting a drag through.
    /// </summary>
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyLook();
    }

    void IPointerTarget.OnPointerEnter() => IsHovered = true;

    void IPointerTarget.OnPointerExit() => IsHovered = false;

    void IPointerTarget.OnPointerDown(Vector2 p)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        PointerDown(p);
    }

    /// <summary>
    /// The hook runs for each accepted press, even if the control was locked meanwhile, so a
    /// derived control can finish what it began. IsPressed is already false inside it.
    /// </summary>
    void IPointerTarget.OnPointerUp(Vector2 p)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was) PointerUp(p);
    }

    void IPointerTarget.OnPointerClick(Vector2 p) { if (IsInteractable()) Click(p); }

    void IPointerTarget.OnDrag(Vector2 p) { if (IsPressed && IsInteractable()) Drag(p); }

    protected virtual void PointerDown(Vector2 screenPosition) { }
    protected virtual void PointerUp(Vector2 screenPosition) { }
    protected virtual void Click(Vector2 screenPosition) { }
    protected virtual void Drag(Vector2 screenPosition) { }

    public void LateUpdate() => ApplyLook();

    /// <summary>
    /// Disabled wins over pressed, and pressed over hovered. With None, or SpriteSwap on a graphic
    /// that is not an Image, nothing is touched; a null override means no state sprite applies.
    /// </summary>
    private void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null || g.IsDestroyed) return;
        bool disabled = !IsInteractable();
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                g.Tint = disabled ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;
                break;
            case SelectionTransition.SpriteSwap when g is Image image:
                image.OverrideSprite = disabled ? disabledSprite : IsPressed ? pressedSprite : IsHovered ? highlightedSprite : null;
                break;
        }
    }
}
