/*
 * Turns the text of controls.json into an input asset with typed access to its UI, CameraDrag and
 * Player maps. The constructor looks up each map and action once and keeps them in fields; the
 * nested structs are thin views that read those fields through the wrapper. SetCallbacks on a view
 * connects an interface's methods to the map's actions, with the current interface remembered in
 * the wrapper. The static methods list map and action names straight from the JSON, without an
 * input system. Static caches keyed by content library hold the text and the action names, so
 * instances and name checks share one read.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;

namespace Gorvale.Input;

/// <summary>
/// The game's input actions: builds its own copy of the "InputControls" asset from content/input/controls.json
/// and gives every map and action a named accessor. Consumers enable single actions; the wrapper owns the asset.
/// </summary>
public sealed class InputControls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Resolved through ContentLibrary.PathOf when read, and also the start of the message when
    /// reading fails.
    /// </summary>
    public const string ContentPath = "input/controls.json";

    /// <summary>
    /// The wrapper's masks, devices, searches and enabling all forward here, so a change made
    /// directly on the asset shows through the wrapper too. Dispose ends it, along with the maps
    /// and actions held below.
    /// </summary>
    public InputActionAsset asset { get; }

    private readonly InputActionMap _ui;
    /// <summary>
    /// The interface now connected to the UI map, or null for none. It must live here and not in
    /// UIActions, because each read of the UI property makes a new struct that would forget it.
    /// </summary>
    private IUIActions? _uiActionsCallbackInterface;
    private readonly InputAction _uiNavigate;
    private readonly InputAction _uiSubmit;
    private readonly InputAction _uiCancel;
    private readonly InputAction _uiPoint;
    private readonly InputAction _uiClick;
    private readonly InputAction _uiScrollWheel;
    private readonly InputAction _uiMiddleClick;
    private readonly InputAction _uiRightClick;
    private readonly InputAction _uiTrackedDevicePosition;
    private readonly InputAction _uiTrackedDeviceOrientation;
    private readonly InputActionMap _cameraDrag;
    private ICameraDragActions? _cameraDragActionsCallbackInterface;
    private readonly InputAction _cameraDragPointerPos;
    private readonly InputAction _cameraDragDragStart;
    private readonly InputAction _cameraDragDragEnd;
    private readonly InputAction _cameraDragRestartPress;
    private readonly InputAction _cameraDragSelectCard1;
    private readonly InputAction _cameraDragSelectCard2;
    private readonly InputAction _cameraDragSelectCard3;
    private readonly InputAction _cameraDragEscape;
    private readonly InputActionMap _player;
    private IPlayerActions? _playerActionsCallbackInterface;
    private readonly InputAction _playerMove;
    private readonly InputAction _playerLook;
    private readonly InputAction _playerFire;

    /// <summary>Builds the asset on <paramref name="system"/> from the content's text; throws when a map or action is missing from it.</summary>
    public InputControls(InputSystem system, ContentLibrary content)
    {
        // The text comes from a cache, but the asset is built anew for each wrapper, on the given
        // input system.
        asset = InputActionAsset.FromJson(AssetText(content), system);
        // Asking for a throw is what justifies the null-forgiving marks: a map or action renamed
        // in the JSON fails here, during construction, and the fields are never left null for a
        // later reader. Names are looked up inside their own map.
        _ui = asset.FindActionMap("UI", throwIfNotFound: true)!;
        _uiNavigate = _ui.FindAction("Navigate", throwIfNotFound: true)!;
        _uiSubmit = _ui.FindAction("Submit", throwIfNotFound: true)!;
        _uiCancel = _ui.FindAction("Cancel", throwIfNotFound: true)!;
        _uiPoint = _ui.FindAction("Point", throwIfNotFound: true)!;
        _uiClick = _ui.FindAction("Click", throwIfNotFound: true)!;
        _uiScrollWheel = _ui.FindAction("ScrollWheel", throwIfNotFound: true)!;
        _uiMiddleClick = _ui.FindAction("MiddleClick", throwIfNotFound: true)!;
        _uiRightClick = _ui.FindAction("RightClick", throwIfNotFound: true)!;
        _uiTrackedDevicePosition = _ui.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
        _uiTrackedDeviceOrientation = _ui.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
        _cameraDrag = asset.FindActionMap("CameraDrag", throwIfNotFound: true)!;
        _cameraDragPointerPos = _cameraDrag.FindAction("PointerPos", throwIfNotFound: true)!;
        _cameraDragDragStart = _cameraDrag.FindAction("DragStart", throwIfNotFound: true)!;
        _cameraDragDragEnd = _cameraDrag.FindAction("DragEnd", throwIfNotFound: true)!;
        _cameraDragRestartPress = _cameraDrag.FindAction("RestartPress", throwIfNotFound: true)!;
        _cameraDragSelectCard1 = _cameraDrag.FindAction("SelectCard1", throwIfNotFound: true)!;
        _cameraDragSelectCard2 = _cameraDrag.FindAction("SelectCard2", throwIfNotFound: true)!;
        _cameraDragSelectCard3 = _cameraDrag.FindAction("SelectCard3", throwIfNotFound: true)!;
        _cameraDragEscape = _cameraDrag.FindAction("Escape", throwIfNotFound: true)!;
        _player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        _playerMove = _player.FindAction("Move", throwIfNotFound: true)!;
        _playerLook = _player.FindAction("Look", throwIfNotFound: true)!;
        _playerFire = _player.FindAction("Fire", throwIfNotFound: true)!;
    }

    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public IEnumerable<InputBinding> bindings => asset.Bindings;

    /// <summary>
    /// A new view on each read, cheap because it holds a single reference. Two views of the same
    /// wrapper are interchangeable, since neither has state of its own.
    /// </summary>
    public UIActions UI => new(this);

    public CameraDragActions CameraDrag => new(this);

    public PlayerActions Player => new(this);

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    /// <summary>
    /// The untyped form that IEnumerable&lt;InputAction&gt; also requires; it hands over to the
    /// typed one, so both walk the asset in the same order.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every map. The game itself enables single actions.</summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    /// <summary>
    /// Unlike the constructor's lookups, this does not ask for a throw by default, so a caller that
    /// leaves the flag out must be ready for null.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The action that owns the binding comes back through the out parameter, which may be null.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>Disables and discards the asset.</summary>
    public void Dispose() => asset.Dispose();

    // A callback interface hears every phase of its actions.
    private static void Hook(InputAction action, Action<InputAction.CallbackContext> callback)
    {
        // The same callback goes on all three events, so one press can call it more than once. A
        // receiver that wants only one phase has to check the context it is given.
        action.started += callback;
        action.performed += callback;
        action.canceled += callback;
    }

    private static void Unhook(InputAction action, Action<InputAction.CallbackContext> callback)
    {
        // Removal works although Wire makes new delegates each time, because delegates with the
        // same target and method compare equal. A lambda written separately for hooking and
        // unhooking would not match.
        action.started -= callback;
        action.performed -= callback;
        action.canceled -= callback;
    }

    /// <summary>
    /// The flag lets each Wire method keep a single list of pairs for both directions, so what was
    /// hooked and what gets unhooked cannot drift apart.
    /// </summary>
    private static void Connect(InputAction action, Action<InputAction.CallbackContext> callback, bool on)
    {
        if (on) Hook(action, callback);
        else Unhook(action, callback);
    }

    /// <summary>
    /// Take this from the UI property or the constructor: a default value has no wrapper, and
    /// reading an action from it throws a NullReferenceException.
    /// </summary>
    public readonly struct UIActions
    {
        private readonly InputControls _wrapper;

        public UIActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        public InputAction Navigate => _wrapper._uiNavigate;

        public InputAction Submit => _wrapper._uiSubmit;

        public InputAction Cancel => _wrapper._uiCancel;

        public InputAction Point => _wrapper._uiPoint;

        public InputAction Click => _wrapper._uiClick;

        public InputAction ScrollWheel => _wrapper._uiScrollWheel;

        public InputAction MiddleClick => _wrapper._uiMiddleClick;

        public InputAction RightClick => _wrapper._uiRightClick;

        public InputAction TrackedDevicePosition => _wrapper._uiTrackedDevicePosition;

        public InputAction TrackedDeviceOrientation => _wrapper._uiTrackedDeviceOrientation;

        public bool enabled => Get().Enabled;

        /// <summary>
        /// Lets the view be passed wherever an InputActionMap is expected, without calling Get.
        /// </summary>
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        public InputActionMap Get() => _wrapper._ui;

        /// <summary>
        /// Acts on this map alone, whereas Enable on the wrapper goes to the whole asset.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // The old interface has to be unhooked before the field is overwritten, or nothing
            // would remember whom to disconnect. Setting the same instance twice unhooks and hooks
            // it again, so it is still called once per phase; null only disconnects.
            if (_wrapper._uiActionsCallbackInterface is { } previous) Wire(previous, on: false);
            _wrapper._uiActionsCallbackInterface = instance;
            if (instance != null) Wire(instance, on: true);
        }

        /// <summary>
        /// Pairs each of the map's ten actions with its method. An action left out here would never
        /// reach the interface, with no error to show it.
        /// </summary>
        private void Wire(IUIActions callbacks, bool on)
        {
            Connect(Navigate, callbacks.OnNavigate, on);
            Connect(Submit, callbacks.OnSubmit, on);
            Connect(Cancel, callbacks.OnCancel, on);
            Connect(Point, callbacks.OnPoint, on);
            Connect(Click, callbacks.OnClick, on);
            Connect(ScrollWheel, callbacks.OnScrollWheel, on);
            Connect(MiddleClick, callbacks.OnMiddleClick, on);
            Connect(RightClick, callbacks.OnRightClick, on);
            Connect(TrackedDevicePosition, callbacks.OnTrackedDevicePosition, on);
            Connect(TrackedDeviceOrientation, callbacks.OnTrackedDeviceOrientation, on);
        }
    }

    /// <summary>
    /// Same shape as UIActions, over the map that holds the drag, restart, card and escape actions.
    /// </summary>
    public readonly struct CameraDragActions
    {
        private readonly InputControls _wrapper;

        public CameraDragActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        public InputAction PointerPos => _wrapper._cameraDragPointerPos;

        public InputAction DragStart => _wrapper._cameraDragDragStart;

        public InputAction DragEnd => _wrapper._cameraDragDragEnd;

        public InputAction RestartPress => _wrapper._cameraDragRestartPress;

        public InputAction SelectCard1 => _wrapper._cameraDragSelectCard1;

        public InputAction SelectCard2 => _wrapper._cameraDragSelectCard2;

        public InputAction SelectCard3 => _wrapper._cameraDragSelectCard3;

        public InputAction Escape => _wrapper._cameraDragEscape;

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(CameraDragActions set) => set.Get();

        public InputActionMap Get() => _wrapper._cameraDrag;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(ICameraDragActions? instance)
        {
            // Each map remembers its interface in a field of its own, so replacing this one leaves
            // the UI and Player callbacks connected.
            if (_wrapper._cameraDragActionsCallbackInterface is { } previous) Wire(previous, on: false);
            _wrapper._cameraDragActionsCallbackInterface = instance;
            if (instance != null) Wire(instance, on: true);
        }

        /// <summary>
        /// Called with on false for the outgoing interface and true for the incoming one. Swapping
        /// A for B therefore makes 24 removals from A, eight actions by three phases, and then 24
        /// additions for B.
        /// </summary>
        private void Wire(ICameraDragActions callbacks, bool on)
        {
            Connect(PointerPos, callbacks.OnPointerPos, on);
            Connect(DragStart, callbacks.OnDragStart, on);
            Connect(DragEnd, callbacks.OnDragEnd, on);
            Connect(RestartPress, callbacks.OnRestartPress, on);
            Connect(SelectCard1, callbacks.OnSelectCard1, on);
            Connect(SelectCard2, callbacks.OnSelectCard2, on);
            Connect(SelectCard3, callbacks.OnSelectCard3, on);
            Connect(Escape, callbacks.OnEscape, on);
        }
    }

    /// <summary>
    /// The smallest of the three views; it too needs a wrapper behind it before any member is read.
    /// </summary>
    public readonly struct PlayerActions
    {
        private readonly InputControls _wrapper;

        public PlayerActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        public InputAction Move => _wrapper._playerMove;

        public InputAction Look => _wrapper._playerLook;

        public InputAction Fire => _wrapper._playerFire;

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        public InputActionMap Get() => _wrapper._player;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // Null here means nothing was connected yet or the last call cleared it, and then
            // there is nothing to unhook.
            if (_wrapper._playerActionsCallbackInterface is { } previous) Wire(previous, on: false);
            _wrapper._playerActionsCallbackInterface = instance;
            if (instance != null) Wire(instance, on: true);
        }

        private void Wire(IPlayerActions callbacks, bool on)
        {
            Connect(Move, callbacks.OnMove, on);
            Connect(Look, callbacks.OnLook, on);
            Connect(Fire, callbacks.OnFire, on);
        }
    }

    /// <summary>
    /// One method for each action of the UI map. A new action needs a field, a lookup in the
    /// constructor, an accessor, a method here and a line in Wire; the compiler reports only some
    /// of these when they are missing.
    /// </summary>
    public interface IUIActions
    {
        void OnNavigate(InputAction.CallbackContext context);

        void OnSubmit(InputAction.CallbackContext context);

        void OnCancel(InputAction.CallbackContext context);

        void OnPoint(InputAction.CallbackContext context);

        void OnClick(InputAction.CallbackContext context);

        void OnScrollWheel(InputAction.CallbackContext context);

        void OnMiddleClick(InputAction.CallbackContext context);

        void OnRightClick(InputAction.CallbackContext context);

        void OnTrackedDevicePosition(InputAction.CallbackContext context);

        void OnTrackedDeviceOrientation(InputAction.CallbackContext context);
    }

    /// <summary>
    /// Implementers must provide all eight methods, even for actions they ignore, since none has a
    /// default body.
    /// </summary>
    public interface ICameraDragActions
    {
        void OnPointerPos(InputAction.CallbackContext context);

        void OnDragStart(InputAction.CallbackContext context);

        void OnDragEnd(InputAction.CallbackContext context);

        void OnRestartPress(InputAction.CallbackContext context);

        void OnSelectCard1(InputAction.CallbackContext context);

        void OnSelectCard2(InputAction.CallbackContext context);

        void OnSelectCard3(InputAction.CallbackContext context);

        void OnEscape(InputAction.CallbackContext context);
    }

    /// <summary>
    /// The method names matter only to Wire, which ties them to actions; they are not matched
    /// against the JSON.
    /// </summary>
    public interface IPlayerActions
    {
        void OnMove(InputAction.CallbackContext context);

        void OnLook(InputAction.CallbackContext context);

        void OnFire(InputAction.CallbackContext context);
    }

    /// <summary>The names of the asset's maps, read from its text without building it.</summary>
    public static IReadOnlyList<string> MapNames(ContentLibrary content)
    {
        // Parses on each call, as only the text is cached. The names are copied out as strings, so
        // the list outlives the document disposed at the end. A root without "maps" throws a
        // KeyNotFoundException.
        using var doc = JsonDocument.Parse(AssetText(content));
        var names = new List<string>();
        foreach (var map in doc.RootElement.GetProperty("maps").EnumerateArray()) names.Add(map.GetProperty("name").GetString()!);
        return names;
    }

    /// <summary>Every action of the asset as "Map/Action".</summary>
    public static IReadOnlyList<string> ActionNames(ContentLibrary content)
    {
        // Every shortcut checks its action as its scene loads: parse the asset once per content folder.
        if (Names.TryGetValue(content, out var known)) return known;
        string text = AssetText(content);
        // A fresh session reads the same file again: its names are the ones already listed.
        if (_lastNames is { } last && last.Item1 == text)
        {
            // Files the shared list under this library as well, so its next call returns at the
            // first lookup without comparing texts.
            Names.AddOrUpdate(content, last.Item2);
            return last.Item2;
        }
        using var doc = JsonDocument.Parse(text);
        var names = new List<string>();
        // Follows the file's order, map by map: a map "CameraDrag" with the actions "DragStart"
        // and "DragEnd" adds "CameraDrag/DragStart" and then "CameraDrag/DragEnd".
        foreach (var map in doc.RootElement.GetProperty("maps").EnumerateArray())
            foreach (var a in map.GetProperty("actions").EnumerateArray())
                names.Add(map.GetProperty("name").GetString() + "/" + a.GetProperty("name").GetString());
        // The same list is handed to many callers, so it is wrapped to keep them from changing it
        // through a cast.
        var list = names.AsReadOnly();
        // Add would throw if another thread had filed the same library since the lookup above;
        // AddOrUpdate simply replaces the entry.
        Names.AddOrUpdate(content, list);
        // The cast is needed because Tuple is invariant: without it the inferred type would not
        // fit the field.
        _lastNames = Tuple.Create(text, (IReadOnlyList<string>)list);
        return list;
    }

    /// <summary>
    /// Text and names travel in one immutable object behind one volatile reference, so a reader on
    /// another thread cannot see one text paired with the names of another. Only the latest text is
    /// kept.
    /// </summary>
    private static volatile Tuple<string, IReadOnlyList<string>>? _lastNames;

    /// <summary>
    /// Keys are compared by reference and held weakly: an entry does not keep its library alive and
    /// goes once the library is collected.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentLibrary, IReadOnlyList<string>> Names = new();

    // Read once per content folder: every scene with input builds its own copy from the same text.
    private static readonly ConditionalWeakTable<ContentLibrary, string> Texts = new();

    /// <summary>The asset's text, content/input/controls.json; a missing or unreadable file throws a <see cref="ContentException"/> naming it.</summary>
    public static string AssetText(ContentLibrary content)
    {
        // After the first read, an edit to the file is not seen through the same library object; a
        // new library reads it again.
        if (Texts.TryGetValue(content, out var text)) return text;
        // Only failures to read are wrapped, missing files and folders included, since their
        // exceptions derive from IOException. Malformed JSON passes through here unnoticed and
        // fails where it is parsed.
        try { text = File.ReadAllText(content.PathOf(ContentPath)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(ContentPath + ": cannot be read: " + e.Message, e);
        }
        // Reached only after a successful read, so a failure is not remembered and the next call
        // tries the file again.
        Texts.AddOrUpdate(content, text);
        return text;
    }
}
