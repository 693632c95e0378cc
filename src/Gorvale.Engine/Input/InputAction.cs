/*
 * Turns bound input controls into named actions that report through events and polling. Enabling
 * an action resolves its binding paths into sources, takes a baseline of their current state and
 * registers with the input system. From then on `Process` reads the sources, updates the value and
 * press state, and moves the phase through `Fire`, which also raises the matching event.
 * Pass-through actions react to each source separately, while other types follow the single most
 * actuated source. An action must be attached to a map before it is enabled, because the asset,
 * the devices and the frame counter are reached through that map.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Input;

/// <summary>
/// A named action of a map, driven by its bindings while enabled. Phases fire from <see cref="InputSystem.Update"/>.
/// Values are kept typed (a <c>Vector2</c> and its kind), so reading them never allocates.
/// </summary>
public sealed partial class InputAction
{
    private readonly List<InputBinding> _bindings = new();
    /// <summary>
    /// Rebuilt by `Resolve`; a plain binding adds one source per matching control, while a
    /// composite adds a single source covering its parts.
    /// </summary>
    private readonly List<ActionSource> _sources = new();
    private readonly List<InputControl> _controls = new();
    private readonly bool _hasPress;
    private readonly PressBehavior _pressBehavior;
    private InputActionMap? _map;
    /// <summary>
    /// Cleared by `BindingsChanged` so that a disabled action puts off the path lookup until its
    /// next `Enable`.
    /// </summary>
    private bool _resolved;
    private InputActionPhase _phase = InputActionPhase.Disabled;
    private Vector2 _value;
    /// <summary>
    /// Kind of the source that last supplied `_value`, not a fixed property: `ReadValue` needs the
    /// pair to convert correctly, so the two must be updated together.
    /// </summary>
    private InputControlKind _kind;
    private InputControl? _activeControl;
    private bool _pressed;
    /// <summary>
    /// Frame stamps are compared with the system's `FrameCount`, so the "this frame" queries expire
    /// by themselves when the counter moves on; -1 means it has not happened yet.
    /// </summary>
    private long _performedFrame = -1;
    private long _pressedFrame = -1;
    private long _releasedFrame = -1;

    internal InputAction(string name, string id, InputActionType type, string expectedControlType,
        string interactions, string processors, bool initialStateCheck, bool hasPress, PressBehavior pressBehavior)
    {
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Interactions = interactions;
        Processors = processors;
        InitialStateCheck = initialStateCheck;
        _hasPress = hasPress;
        _pressBehavior = pressBehavior;
        _kind = KindOf(expectedControlType);
    }

    /// <summary>A fresh action of the same definition, in no map, with no bindings and no listeners.</summary>
    internal InputAction CopyUnattached() =>
        new(Name, Id, Type, ExpectedControlType, Interactions, Processors, InitialStateCheck, _hasPress, _pressBehavior);

    /// <summary>
    /// Raised when a press begins or a value leaves rest. A pass-through action raises it only if
    /// it has a press interaction.
    /// </summary>
    public event Action<CallbackContext>? started;

    /// <summary>
    /// For value actions this repeats on each change while actuated; for presses the
    /// `PressBehavior` decides which edge raises it.
    /// </summary>
    public event Action<CallbackContext>? performed;

    /// <summary>
    /// Besides a release, `Disable` and `BindingsChanged` raise this for an action in progress, so
    /// listeners can undo what they began.
    /// </summary>
    public event Action<CallbackContext>? canceled;

    public string Name { get; }

    public string Id { get; }

    public InputActionType Type { get; }

    /// <summary>"Vector2", "Button", "" for any, as written in the asset.</summary>
    public string ExpectedControlType { get; }

    public string Interactions { get; }

    public string Processors { get; }

    public bool InitialStateCheck { get; }

    public InputActionMap ActionMap => _map!;

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>The controls the bindings resolved to (after the first enable).</summary>
    public IReadOnlyList<InputControl> Controls => _controls;

    public bool Enabled => _phase != InputActionPhase.Disabled;

    public InputActionPhase Phase => _phase;

    /// <summary>The control that last drove the action, or null.</summary>
    public InputControl? ActiveControl => _activeControl;

    /// <summary>True when the action was performed in the latest update.</summary>
    public bool triggered => WasPerformedThisFrame();

    /// <summary>"Map/Action".</summary>
    public override string ToString() => _map == null ? Name : _map.Name + "/" + Name;

    public void Enable()
    {
        if (Enabled)
        {
            return;
        }
        ObjectDisposedException.ThrowIf(_map!.Asset.IsDisposed, _map.Asset);
        if (!_resolved)
        {
            Resolve();
        }
        // The baseline is taken before the phase becomes Waiting and before registration, so the
        // first `Process` compares against the state at enable time rather than leftovers from an
        // earlier run.
        Baseline();
        _phase = InputActionPhase.Waiting;
        System.Register(this);
    }

    /// <summary>Cancels an action in progress, then stops it.</summary>
    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }
        if (_phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            // Fires before the fields are cleared, so the callback still sees the last value and
            // the control behind it.
            Fire(InputActionPhase.Canceled, _activeControl, _value, _kind);
        }
        _phase = InputActionPhase.Disabled;
        System.Unregister(this);
        _value = Vector2.Zero;
        _pressed = false;
        _activeControl = null;
    }

    /// <summary>The action's current value: Vector2 (or Vector3 with z = 0) for two-axis values, float or bool for buttons.</summary>
    public T ReadValue<T>()
        where T : struct => InputValue.Read<T>(_value, _kind, Name);

    public bool WasPerformedThisFrame() => _performedFrame == System.FrameCount;

    public bool WasPressedThisFrame() => _pressedFrame == System.FrameCount;

    public bool WasReleasedThisFrame() => _releasedFrame == System.FrameCount;

    /// <summary>True while a bound control is at or above the press point.</summary>
    public bool IsPressed()
    {
        // `_pressed` follows the strongest source, which `ProcessPassThrough` does not compute; a
        // pass-through action is pressed if at least one of its sources is.
        if (Type != InputActionType.PassThrough)
        {
            return _pressed;
        }
        foreach (var source in _sources)
        {
            if (source.LastPressed)
            {
                return true;
            }
        }
        return false;
    }

    internal long Order { get; set; }

    /// <summary>
    /// Reached through the map, so enabling, firing and the frame queries need `Attach` to have run
    /// first.
    /// </summary>
    private InputSystem System => _map!.Asset.System;

    internal void Attach(InputActionMap map) => _map = map;

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    /// <summary>Binding mask or device list changed: resolve again, cancelling what was in progress.</summary>
    internal void BindingsChanged()
    {
        _resolved = false;
        if (!Enabled)
        {
            return;
        }
        if (_phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            // Cancels before `Resolve` and `Baseline`, since those replace the sources and
            // overwrite the value and active control that the callback should report.
            Fire(InputActionPhase.Canceled, _activeControl, _value, _kind);
        }
        Resolve();
        // Without a new baseline, a control still held across the change would look like a fresh
        // press; with `InitialStateCheck` set, that is the intended result.
        Baseline();
        _phase = InputActionPhase.Waiting;
    }

    internal void Process()
    {
        if (Type == InputActionType.PassThrough)
        {
            ProcessPassThrough();
        }
        else
        {
            ProcessStrongest();
        }
    }

    private void ProcessStrongest()
    {
        Strongest(out var value, out var actuation, out var kind, out var control);
        var wasPressed = _pressed;
        var pressed = actuation >= InputControl.PressPoint;
        var changed = value != _value;
        // State is stored before anything fires, so a callback that polls `ReadValue` or
        // `IsPressed` gets the new values.
        _value = value;
        _kind = kind;
        // At rest `Strongest` returns no control; keeping the previous one lets the cancel name
        // the control that was let go.
        _activeControl = control ?? _activeControl;
        _pressed = pressed;
        TrackPress(wasPressed, pressed);
        // Button actions react only to crossing the press point, so a trigger moving further while
        // already pressed fires nothing.
        if (_hasPress || Type == InputActionType.Button)
        {
            ApplyPress(wasPressed, pressed);
        }
        else if (changed)
        {
            // Example: a stick going 0, 0.4, 0.7, 0 along one axis fires started and performed,
            // then performed, then canceled. Holding it still at 0.7 fires nothing, as the value
            // has not changed.
            if (actuation > 0f)
            {
                if (_phase == InputActionPhase.Waiting)
                {
                    Fire(InputActionPhase.Started, _activeControl, value, kind);
                }
                Fire(InputActionPhase.Performed, _activeControl, value, kind);
            }
            else if (_phase is InputActionPhase.Started or InputActionPhase.Performed)
            {
                Fire(InputActionPhase.Canceled, _activeControl, value, kind);
                _phase = InputActionPhase.Waiting;
            }
        }
    }

    private void ProcessPassThrough()
    {
        // Indexed on purpose: a callback may lead to `BindingsChanged`, which rebuilds `_sources`,
        // and a `foreach` would throw once the list had been modified.
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            var value = source.Read();
            if (value == source.LastValue)
            {
                continue;
            }
            var wasPressed = source.LastPressed;
            var pressed = InputControl.ActuationOf(value, source.Kind) >= InputControl.PressPoint;
            // The last state is kept per source, so two controls held together each report their
            // own changes instead of hiding one another.
            source.LastValue = value;
            source.LastPressed = pressed;
            _value = value;
            _kind = source.Kind;
            _activeControl = source.ActiveControl() ?? source.Control ?? _activeControl;
            TrackPress(wasPressed, pressed);
            if (_hasPress)
            {
                ApplyPress(wasPressed, pressed);
            }
            else
            {
                // Each change performs, including the return to zero, so listeners learn of a
                // release through a performed call with a zero value.
                Fire(InputActionPhase.Performed, _activeControl, value, source.Kind);
            }
            // A callback may have disabled the action; the remaining sources must then stay
            // silent.
            if (!Enabled)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Turns a crossing of the press point into phases. `PressOnly` gives started and performed on
    /// press, then canceled on release. `ReleaseOnly` gives started on press and performed on
    /// release. Any other behaviour performs on both edges. A button without a press interaction
    /// acts as `PressOnly`.
    /// </summary>
    private void ApplyPress(bool wasPressed, bool pressed)
    {
        if (pressed == wasPressed)
        {
            return;
        }
        var behavior = _hasPress ? _pressBehavior : PressBehavior.PressOnly;
        if (pressed)
        {
            Fire(InputActionPhase.Started, _activeControl, _value, _kind);
            if (behavior != PressBehavior.ReleaseOnly && Enabled)
            {
                Fire(InputActionPhase.Performed, _activeControl, _value, _kind);
            }
            return;
        }
        // A press that began before the action was enabled has nothing to end.
        if (_phase is not (InputActionPhase.Started or InputActionPhase.Performed))
        {
            return;
        }
        Fire(behavior == PressBehavior.PressOnly ? InputActionPhase.Canceled : InputActionPhase.Performed, _activeControl, _value, _kind);
        // Returns to Waiting only if the callback left the action enabled; otherwise this would
        // overwrite the Disabled phase.
        if (Enabled)
        {
            _phase = InputActionPhase.Waiting;
        }
    }

    /// <summary>
    /// Stamps the edges apart from the phases, so a release is recorded even when `ApplyPress` has
    /// nothing to end.
    /// </summary>
    private void TrackPress(bool wasPressed, bool pressed)
    {
        if (pressed && !wasPressed)
        {
            _pressedFrame = System.FrameCount;
        }
        else if (!pressed && wasPressed)
        {
            _releasedFrame = System.FrameCount;
        }
    }

    private void Fire(InputActionPhase phase, InputControl? control, Vector2 value, InputControlKind kind)
    {
        // Phase and frame stamp are set before the handler lookup, so polling works without
        // listeners and `triggered` is already true inside a performed callback.
        _phase = phase;
        if (phase == InputActionPhase.Performed)
        {
            _performedFrame = System.FrameCount;
        }
        var handler = phase switch
        {
            InputActionPhase.Started => started,
            InputActionPhase.Performed => performed,
            _ => canceled,
        };
        if (handler == null)
        {
            return;
        }
        // An exception is logged and goes no further, so input processing continues; handlers
        // subscribed after the one that threw are skipped for this event.
        try
        {
            handler(new CallbackContext(this, phase, control, value, kind));
        }
        catch (Exception e)
        {
            System.Error("Input callback of '" + this + "' (" + phase + ") failed: " + e);
        }
    }

    private void Strongest(out Vector2 value, out float actuation, out InputControlKind kind, out InputControl? control)
    {
        value = Vector2.Zero;
        actuation = 0f;
        kind = _kind;
        control = null;
        foreach (var source in _sources)
        {
            var v = source.Read();
            var a = InputControl.ActuationOf(v, source.Kind);
            // Strictly greater, so on a tie the earlier binding wins. With everything at rest the
            // result is zero, the current kind and no control.
            if (a > actuation)
            {
                value = v;
                actuation = a;
                kind = source.Kind;
                control = source.ActiveControl();
            }
        }
    }

    private void Baseline()
    {
        // With `InitialStateCheck`, sources are assumed to start at zero, so a control already
        // held fires on the first `Process`. Otherwise its present state is the starting point: a
        // button held during enable counts as pressed but fires nothing, not even on its release.
        var fromRest = InitialStateCheck;
        foreach (var source in _sources)
        {
            var start = fromRest ? Vector2.Zero : source.Read();
            source.LastValue = start;
            source.LastPressed = InputControl.ActuationOf(start, source.Kind) >= InputControl.PressPoint;
        }
        _pressed = false;
        _value = Vector2.Zero;
        _activeControl = null;
        if (fromRest)
        {
            return;
        }
        // Seed the value without firing, so a position reads right before it first moves.
        Strongest(out var value, out var actuation, out var kind, out var control);
        // `Strongest` ignores sources with zero actuation, so the first two-axis source is read
        // directly to supply the starting value.
        if (Type == InputActionType.PassThrough && actuation == 0f)
        {
            foreach (var source in _sources)
            {
                if (source.Kind == InputControlKind.Vector2)
                {
                    value = source.Read();
                    kind = source.Kind;
                    control = source.Control;
                    break;
                }
            }
        }
        _value = value;
        _kind = kind;
        _activeControl = control;
        _pressed = actuation >= InputControl.PressPoint;
    }

    private void Resolve()
    {
        _sources.Clear();
        _controls.Clear();
        var asset = _map!.Asset;
        var system = asset.System;
        // A device list on the asset takes the place of the system's full list.
        var devices = asset.Devices ?? system.Devices.All;
        var mask = asset.BindingMask;
        var found = new List<InputControl>();
        for (var i = 0; i < _bindings.Count; i++)
        {
            var binding = _bindings[i];
            WarnUnsupported(binding, system);
            if (binding.IsComposite)
            {
                var end = i + 1;
                while (end < _bindings.Count && _bindings[end].IsPartOfComposite)
                {
                    end++;
                }
                ResolveComposite(i, end, devices, mask, system, found);
                // The loop's own increment then lands on `end`. With a head at 2 and parts at 3 to
                // 6, `end` is 7 and `i` becomes 6, so binding 7 comes next.
                i = end - 1;
                continue;
            }
            if (mask != null && !mask.Matches(binding))
            {
                continue;
            }
            found.Clear();
            ControlPaths.Resolve(binding.Path ?? "", devices, system, found);
            foreach (var control in found)
            {
                _sources.Add(ActionSource.Single(i, control));
                _controls.Add(control);
            }
        }
        // No expected type was written, so `KindOf` fell back to Button; the first source gives a
        // better kind for reads made before any input arrives.
        if (_sources.Count > 0 && _kind == InputControlKind.Button && ExpectedControlType.Length == 0)
        {
            _kind = _sources[0].Kind;
        }
        _resolved = true;
    }

    private void ResolveComposite(int head, int end, IReadOnlyList<InputDevice> devices, InputBinding? mask, InputSystem system, List<InputControl> found)
    {
        var path = _bindings[head].Path ?? "";
        var paren = path.IndexOf('(');
        // Drops the parameters: "2DVector(mode=1)" is matched as "2DVector", while the full path
        // is kept for the mode check below.
        var kindName = paren < 0 ? path : path[..paren];
        string[] partNames;
        ActionSource.CompositeKind kind;
        if (kindName.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || kindName.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
        {
            kind = ActionSource.CompositeKind.Vector2D;
            // The order sets each part's slot in the arrays given to `ActionSource.Composed`, so
            // it must agree with how that source reads them.
            partNames = ["up", "down", "left", "right"];
        }
        else if (kindName.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || kindName.Equals("Axis", StringComparison.OrdinalIgnoreCase))
        {
            kind = ActionSource.CompositeKind.Axis1D;
            partNames = ["negative", "positive"];
        }
        else
        {
            system.WarnOnce("Composite '" + path + "' is not supported; its bindings are ignored.");
            return;
        }
        var parts = new List<InputControl>[partNames.Length];
        for (var p = 0; p < parts.Length; p++)
        {
            parts[p] = new List<InputControl>();
        }
        var any = false;
        for (var j = head + 1; j < end; j++)
        {
            var part = _bindings[j];
            WarnUnsupported(part, system);
            // The mask is tested on each part, not on the head, so a composite can resolve with
            // only some of its parts; the other slots stay empty.
            if (mask != null && !mask.Matches(part))
            {
                continue;
            }
            var slot = Array.FindIndex(partNames, n => n.Equals(part.Name, StringComparison.OrdinalIgnoreCase));
            if (slot < 0)
            {
                system.WarnOnce("Composite '" + path + "' has no part '" + part.Name + "'; the binding is ignored.");
                continue;
            }
            found.Clear();
            ControlPaths.Resolve(part.Path ?? "", devices, system, found);
            foreach (var control in found)
            {
                // Overlapping paths may find the same control twice for one part; it is kept once.
                if (!parts[slot].Contains(control))
                {
                    parts[slot].Add(control);
                    _controls.Add(control);
                    any = true;
                }
            }
        }
        // A composite with no resolved control adds no source, so it cannot take part in
        // `Strongest` or serve as the source that sets the kind.
        if (!any)
        {
            return;
        }
        // Normalizing is the default; only a path containing "mode=1" turns it off.
        var normalize = !path.Contains("mode=1", StringComparison.OrdinalIgnoreCase);
        var arrays = new InputControl[parts.Length][];
        for (var p = 0; p < parts.Length; p++)
        {
            arrays[p] = parts[p].ToArray();
        }
        _sources.Add(ActionSource.Composed(head, kind, arrays, normalize));
    }

    private void WarnUnsupported(InputBinding binding, InputSystem system)
    {
        if (!string.IsNullOrEmpty(binding.Processors))
        {
            system.WarnOnce("Binding processors are not supported ('" + binding.Processors + "' on " + this + "); ignored.");
        }
        if (!string.IsNullOrEmpty(binding.Interactions))
        {
            system.WarnOnce("Interactions on bindings are not supported ('" + binding.Interactions + "' on " + this + "); put them on the action.");
        }
    }

    /// <summary>
    /// Unknown or empty names fall back to Button, which `Resolve` may replace when the name was
    /// empty.
    /// </summary>
    private static InputControlKind KindOf(string expectedControlType) => expectedControlType switch
    {
        "Vector2" or "Vector3" or "Stick" or "Dpad" or "Delta" => InputControlKind.Vector2,
        "Axis" or "Analog" => InputControlKind.Axis,
        _ => InputControlKind.Button,
    };
}
