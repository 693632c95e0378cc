/*
 * Keeps one map's actions and bindings in the order they were added, and finds, enables or
 * disables the actions as a group. The reader fills it through AddAction and AddBinding, and
 * Attach links it to its asset. The map stores no enabled flag; that state is derived from the
 * actions.
 */
namespace Gorvale.Engine.Input;

/// <summary>A named group of actions with their bindings.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();
    private readonly List<InputBinding> _bindings = new();
    private InputActionAsset? _asset;

    internal InputActionMap(string name, string id)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }

    public string Id { get; }

    /// <summary>
    /// Null until Attach has run, despite the non-nullable type.
    /// </summary>
    public InputActionAsset Asset => _asset!;

    public IReadOnlyList<InputAction> Actions => _actions;

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var action in _actions)
            {
                if (action.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Enable()
    {
        foreach (var action in _actions)
        {
            action.Enable();
        }
    }

    public void Disable()
    {
        foreach (var action in _actions)
        {
            action.Disable();
        }
    }

    /// <summary>An action of this map by name or id.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        // The first action matching by name or id wins, so an earlier id match beats a later name
        // match.
        foreach (var action in _actions)
        {
            if (action.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || InputActionAsset.IdEquals(action.Id, nameOrId))
            {
                return action;
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException("No action '" + nameOrId + "' in map '" + Name + "'.", nameof(nameOrId));
        }
        return null;
    }

    public override string ToString() => Name;

    internal void Attach(InputActionAsset asset) => _asset = asset;

    /// <summary>
    /// Does not check for duplicates; ReadMap does so before calling.
    /// </summary>
    internal void AddAction(InputAction action)
    {
        action.Attach(this);
        _actions.Add(action);
    }

    /// <summary>
    /// Fills only the map's list; ReadMap hands the binding to its action separately.
    /// </summary>
    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);
}
