using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.UI;

/// <summary>Base of the controls: interactable flag, hover and press state, and the look of each state.</summary>
public abstract class Selectable : Component, IPointerTarget, ILateUpdatable, IFocusable
{
    [Setting] public bool interactable { get; set; } = true;

    /// <summary>False leaves it to the pointer alone: the keys pass it by (a level's own buttons, whose keys aim).</summary>
    [Setting] public bool navigable { get; set; } = true;

    /// <summary>Takes the focus when its screen or modal opens (a question's default answer).</summary>
    [Setting] public bool focusOnOpen { get; set; }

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

    /// <summary>Holds the keyboard and gamepad focus.</summary>
    public bool HasKeyFocus { get; private set; }

    /// <summary>Interactable, enabled and not locked by a canvas group above.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// A graphic assigned earlier is kept. Overrides must call this base method, or an unset target
    /// stays null and no state is shown.
    /// </summary>
    protected internal override void Awake() => targetGraphic ??= GetComponent<Image>();

    protected internal override void OnEnable() => FocusNavigator.Of(World).Register(this);

    protected internal override void OnDisable()
    {
        FocusNavigator.Of(World).Unregister(this);
        IsHovered = false;
        IsPressed = false;
        ApplyLook();
    }

    bool IFocusable.CanTakeFocus => navigable && IsInteractable() && GetComponent<UIRect>() != null;

    ScreenRect IFocusable.FocusRect => GetComponent<UIRect>()?.ScreenRect ?? default;

    GameObject? IFocusable.InterfaceObject => GameObject;

    bool IFocusable.PreferredOnOpen => focusOnOpen;

    void IFocusable.Submit() { if (IsInteractable()) Submit(); }

    bool IFocusable.Steer(FocusDirection direction) => IsInteractable() && Steer(direction);

    void IFocusable.FocusChanged(bool focused) => HasKeyFocus = focused;

    /// <summary>Enter, Space or the south button while focused.</summary>
    protected virtual void Submit() { }

    /// <summary>A direction this control uses itself while focused; true when used.</summary>
    protected virtual bool Steer(FocusDirection direction) => false;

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

    private void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null || g.IsDestroyed) return;
        bool disabled = !IsInteractable();
        bool lit = IsHovered || (HasKeyFocus && FocusNavigator.Of(World).ShowsFocus);
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                g.Tint = disabled ? disabledColor : IsPressed ? pressedColor : lit ? highlightedColor : normalColor;
                break;
            case SelectionTransition.SpriteSwap when g is Image image:
                image.OverrideSprite = disabled ? disabledSprite : IsPressed ? pressedSprite : lit ? highlightedSprite : null;
                break;
        }
    }
}
