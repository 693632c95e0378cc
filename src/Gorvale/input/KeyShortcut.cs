using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Input;

/// <summary>
/// Presses the button on its object when an action of the game's input is performed ("Aim/Hint": H or the
/// north button; "CameraDrag/Escape": Escape, B or Start), while the button is shown, uncovered and may be
/// pressed: a control the keys reach without moving the focus to it.
/// </summary>
public sealed class KeyShortcut : Component, IContentCheck
{
    /// <summary>"Map/Action" of the game's input asset.</summary>
    [Setting] public string action { get; set; } = "";

    /// <summary>Only while nothing holds the keys' focus: in play, not while a menu or panel is open.</summary>
    [Setting] public bool inPlayOnly { get; set; }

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
        var focus = FocusNavigator.Of(World);
        if (_button == null || !_button.IsInteractable() || !focus.IsUncovered(_button)) return;
        if (inPlayOnly && focus.Focused != null) return;
        _button.onClick.Invoke();
    }

    public string? CheckSettings(ContentLibrary content) =>
        InputControls.ActionNames(content).Contains(action) ? null : nameof(action) + ": no action \"" + action + "\" in the game's input";
}
