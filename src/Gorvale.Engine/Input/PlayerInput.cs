namespace Gorvale.Engine.Input;

/// <summary>
/// Holds an action asset for an object: enables its default map (or every map) while active, finds actions by
/// bare name for polling, and delivers an action's performed phase to operations registered by action name.
/// </summary>
public sealed class PlayerInput
{
    private readonly List<(string ActionName, Action Handler, Action<InputAction.CallbackContext> Wrapper)> _plainHandlers = new();
    private InputActionMap? _currentMap;

    /// <param name="actions">The asset; the player input does not own it.</param>
    /// <param name="defaultActionMap">Map enabled when activated; null enables every map.</param>
    public PlayerInput(InputActionAsset actions, string? defaultActionMap = null)
    {
        Actions = actions;
        DefaultActionMap = defaultActionMap;
        _currentMap = defaultActionMap == null ? null : actions.FindActionMap(defaultActionMap, throwIfNotFound: true);
    }

    public InputActionAsset Actions { get; }

    public string? DefaultActionMap { get; }

    /// <summary>The map enabled while active, or null when every map is.</summary>
    public InputActionMap? CurrentActionMap => _currentMap;

    public bool Active { get; private set; }

    /// <summary>Enables the current map, or every map when there is none.</summary>
    public void Activate()
    {
        if (Active)
        {
            return;
        }
        Active = true;
        EnableCurrent();
    }

    public void Deactivate()
    {
        if (!Active)
        {
            return;
        }
        Active = false;
        Actions.Disable();
    }

    /// <summary>Disables the other maps and enables this one, now if active or else on activation.</summary>
    public void SwitchCurrentActionMap(string mapNameOrId)
    {
        var map = Actions.FindActionMap(mapNameOrId, throwIfNotFound: true)!;
        _currentMap = map;
        if (Active)
        {
            Actions.Disable();
            EnableCurrent();
        }
    }

    /// <summary>An action by bare name ("DragStart"), "Map/Action" or id; throws when absent.</summary>
    public InputAction Action(string actionName) => Actions[actionName];

    /// <summary>True when the named action was performed in the latest update.</summary>
    public bool WasTriggered(string actionName) => Actions[actionName].triggered;

    /// <summary>Calls <paramref name="handler"/> each time the named action is performed.</summary>
    public void AddPerformedHandler(string actionName, Action<InputAction.CallbackContext> handler) =>
        Actions[actionName].performed += handler;

    public void RemovePerformedHandler(string actionName, Action<InputAction.CallbackContext> handler) =>
        Actions[actionName].performed -= handler;

    /// <summary>For operations that take no context, like a drag start.</summary>
    public void AddPerformedHandler(string actionName, Action handler)
    {
        var action = Actions[actionName];
        Action<InputAction.CallbackContext> wrapper = _ => handler();
        _plainHandlers.Add((action.Name, handler, wrapper));
        action.performed += wrapper;
    }

    public void RemovePerformedHandler(string actionName, Action handler)
    {
        var action = Actions[actionName];
        for (var i = _plainHandlers.Count - 1; i >= 0; i--)
        {
            var entry = _plainHandlers[i];
            if (entry.ActionName == action.Name && entry.Handler == handler)
            {
                action.performed -= entry.Wrapper;
                _plainHandlers.RemoveAt(i);
                return;
            }
        }
    }

    private void EnableCurrent()
    {
        if (_currentMap == null)
        {
            Actions.Enable();
        }
        else
        {
            _currentMap.Enable();
        }
    }
}
