using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Input;

/// <summary>
/// Presses the button on its object when an action of the game's input is performed ("Aim/Hint": H or the
/// north button), while the button is shown and may be pressed: a control the keys reach without the focus.
/// </summary>
public sealed class KeyShortcut : Component, IContentCheck
{
    /// <summary>"Map/Action" of the game's input asset.</summary>
    [Setting] public string action { get; set; } = "";

    private InputControls? _controls;
    private InputAction? _action;
    private Button? _button;
    private readonly Action<InputAction.CallbackContext> _performed;

    public KeyShortcut() { _performed = _ => Press(); }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _controls = new InputControls(GameContext.Of(World).Input, World.Content);
        _action = _controls.asset.FindAction(action);
    }

    protected override void OnEnable()
    {
        if (_action == null) return;
        _action.performed += _performed;
        _action.Enable();
    }

    protected override void OnDisable()
    {
        if (_action == null) return;
        _action.performed -= _performed;
        _action.Disable();
    }

    protected override void OnDestroy() => _controls?.Dispose();

    private void Press()
    {
        if (_button == null || !_button.IsInteractable() || FocusNavigator.Of(World).Focused != null) return;
        _button.onClick.Invoke();
    }

    public string? CheckSettings(ContentLibrary content) =>
        InputControls.ActionNames(content).Contains(action) ? null : nameof(action) + ": no action \"" + action + "\" in the game's input";
}
