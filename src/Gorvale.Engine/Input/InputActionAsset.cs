using System.Collections;

namespace Gorvale.Engine.Input;

/// <summary>
/// Action maps built from an asset's JSON text, bound to one <see cref="InputSystem"/>.
/// Each asset is its own copy: enabling an action here enables it nowhere else.
/// </summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> _maps;
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;

    internal InputActionAsset(string name, InputSystem system, List<InputActionMap> maps, List<InputControlScheme> controlSchemes)
    {
        Name = name;
        System = system;
        _maps = maps;
        ControlSchemes = controlSchemes;
        long serial = system.NextAssetSerial();
        for (var m = 0; m < maps.Count; m++)
        {
            maps[m].Attach(this);
            var actions = maps[m].Actions;
            for (var a = 0; a < actions.Count; a++)
            {
                actions[a].Order = (serial << 32) | ((long)m << 16) | (long)a;
            }
        }
    }

    public string Name { get; }

    public InputSystem System { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public IReadOnlyList<InputControlScheme> ControlSchemes { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>When set, only bindings matching the mask are live (a group mask matches bindings sharing a group).</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            BindingsChanged();
        }
    }

    /// <summary>When set, bindings resolve to these devices only; null means every device of the system.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            BindingsChanged();
        }
    }

    /// <summary>Every binding of every map, in map order.</summary>
    public IEnumerable<InputBinding> Bindings
    {
        get
        {
            foreach (var map in _maps)
            {
                foreach (var binding in map.Bindings)
                {
                    yield return binding;
                }
            }
        }
    }

    /// <summary>True while any action is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var map in _maps)
            {
                if (map.Enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>An action by "Map/Action", by bare name (first match in map order) or by id; throws when absent.</summary>
    public InputAction this[string actionNameOrId] =>
        FindAction(actionNameOrId) ?? throw new KeyNotFoundException("No action '" + actionNameOrId + "' in the asset '" + Name + "'.");

    /// <summary>Builds the asset; a malformed text throws a <see cref="FormatException"/> naming what is wrong and where.</summary>
    public static InputActionAsset FromJson(string json, InputSystem system) => InputActionAssetReader.Read(json, system);

    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        foreach (var map in _maps)
        {
            if (map.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || IdEquals(map.Id, nameOrId))
            {
                return map;
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException("No action map '" + nameOrId + "' in the asset '" + Name + "'.", nameof(nameOrId));
        }
        return null;
    }

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        var slash = actionNameOrId.IndexOf('/');
        if (slash > 0)
        {
            var action = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
            if (action != null)
            {
                return action;
            }
        }
        else
        {
            foreach (var map in _maps)
            {
                var action = map.FindAction(actionNameOrId);
                if (action != null)
                {
                    return action;
                }
            }
        }
        if (throwIfNotFound)
        {
            throw new ArgumentException("No action '" + actionNameOrId + "' in the asset '" + Name + "'.", nameof(actionNameOrId));
        }
        return null;
    }

    /// <summary>Index, within its action's bindings, of the first binding matching the mask, or -1.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        foreach (var map in _maps)
        {
            foreach (var candidate in map.Actions)
            {
                var bindings = candidate.Bindings;
                for (var i = 0; i < bindings.Count; i++)
                {
                    if (bindingMask.Matches(bindings[i]))
                    {
                        action = candidate;
                        return i;
                    }
                }
            }
        }
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => action.ActionMap?.Asset == this;

    public void Enable()
    {
        foreach (var map in _maps)
        {
            map.Enable();
        }
    }

    public void Disable()
    {
        foreach (var map in _maps)
        {
            map.Disable();
        }
    }

    /// <summary>Disables every action; the asset is not used again.</summary>
    public void Dispose()
    {
        Disable();
        IsDisposed = true;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
        {
            foreach (var action in map.Actions)
            {
                yield return action;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Ids compare without their braces; no allocation, as lookups by name run through here per frame.</summary>
    internal static bool IdEquals(string id, string query) =>
        id.Length > 0 && id.AsSpan().Trim("{}").Equals(query.AsSpan().Trim("{}"), StringComparison.OrdinalIgnoreCase);

    private void BindingsChanged()
    {
        foreach (var map in _maps)
        {
            foreach (var action in map.Actions)
            {
                action.BindingsChanged();
            }
        }
    }
}
