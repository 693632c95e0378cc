namespace Gorvale.Engine.Input;

/// <summary>
/// A device made of controls. Its state is whatever was last handed to its <c>SetState</c>,
/// by the host from the real hardware or by a script or test: there is no other kind of device.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> _controls = new();
    private readonly List<(string[] Segments, InputControl Control)> _paths = new();
    private readonly List<InputControl> _deltas = new();

    /// <summary>Controls whose value differs from the one before the latest update (kept by their commits).</summary>
    internal int ChangingControls { get; set; }

    protected InputDevice(string layout)
    {
        Layout = layout;
    }

    /// <summary>The name used in control paths, e.g. "Mouse" in "&lt;Mouse&gt;/position".</summary>
    public string Layout { get; }

    public IReadOnlyList<InputControl> Controls => _controls;

    /// <summary>The control at a path inside the device ("leftButton", "touch0/press"), or null.</summary>
    public InputControl? FindControl(string path)
    {
        foreach (var (segments, control) in _paths)
        {
            if (string.Join('/', segments).Equals(path, StringComparison.OrdinalIgnoreCase))
            {
                return control;
            }
        }
        return null;
    }

    /// <summary>True when a path's "&lt;Layout&gt;" part names this device, including abstract layouts it belongs to.</summary>
    internal virtual bool MatchesLayout(string layout) => layout.Equals(Layout, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the player used it in the latest update: a button went down, or the pointer moved.</summary>
    public bool WasUsedThisFrame()
    {
        // Most frames nothing changed: then no button went down, and only a pointer still moving counts.
        if (ChangingControls == 0)
        {
            for (int i = 0; i < _deltas.Count; i++)
                if (_deltas[i].Value != Microsoft.Xna.Framework.Vector2.Zero) return true;
            return false;
        }
        for (int i = 0; i < _controls.Count; i++)
        {
            var c = _controls[i];
            if (c.Kind == InputControlKind.Button ? c.WasPressedThisFrame : c.Path == "delta" && c.Value != Microsoft.Xna.Framework.Vector2.Zero) return true;
        }
        return false;
    }

    /// <summary>Rolls the fed state into the controls. Called once per <see cref="InputSystem.Update"/>.</summary>
    internal abstract void Update();

    internal InputControl AddControl(string path, InputControlKind kind, string? usage = null)
    {
        var control = new InputControl(this, path, kind, usage);
        _controls.Add(control);
        if (kind != InputControlKind.Button && path == "delta") _deltas.Add(control);
        _paths.Add((path.Split('/'), control));
        return control;
    }

    /// <summary>A second path to an existing control (e.g. "primaryTouch/press" for "touch0/press").</summary>
    internal void AddAlias(string path, InputControl control) => _paths.Add((path.Split('/'), control));

    /// <summary>Adds the controls matching the control part of a path ("touch*", "{Submit}" allowed) to <paramref name="found"/>.</summary>
    internal void Match(string[] pattern, List<InputControl> found)
    {
        foreach (var (segments, control) in _paths)
        {
            if (Matches(pattern, segments, control) && !found.Contains(control))
            {
                found.Add(control);
            }
        }
    }

    private static bool Matches(string[] pattern, string[] segments, InputControl control)
    {
        if (pattern.Length == 1 && pattern[0].StartsWith('{'))
        {
            var usage = pattern[0].Trim('{', '}');
            return control.Usage != null && control.Usage.Equals(usage, StringComparison.OrdinalIgnoreCase);
        }
        if (pattern.Length != segments.Length)
        {
            return false;
        }
        for (var i = 0; i < pattern.Length; i++)
        {
            if (!SegmentMatches(pattern[i], segments[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SegmentMatches(string pattern, string segment)
    {
        if (pattern == "*")
        {
            return true;
        }
        if (pattern.EndsWith('*'))
        {
            return segment.StartsWith(pattern[..^1], StringComparison.OrdinalIgnoreCase);
        }
        return pattern.Equals(segment, StringComparison.OrdinalIgnoreCase);
    }
}
