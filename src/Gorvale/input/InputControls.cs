/*
 * Turns one JSON text into the game's input maps and actions and hands them out through typed
 * accessors. The constructor builds the asset from AssetJson, then looks up each map and action by
 * name once and keeps the results in readonly fields. UI, CameraDrag and Player return small
 * structs that hold only a reference back to the wrapper, so the registered callback object of
 * each map is stored in the InputControls instance. SetCallbacks on such a struct goes through
 * Wire and Connect to add or remove handlers on the map's actions. MapNames takes a separate path:
 * it parses the same text for the names alone and needs neither an instance nor an input system.
 */
using System.Collections;
using Gorvale.Engine.Input;

namespace Gorvale.Input;

/// <summary>
/// The game's input actions: builds its own copy of the "InputControls" asset from the text below and gives
/// every map and action a named accessor. Consumers enable single actions; the wrapper owns the asset.
/// </summary>
public sealed class InputControls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>
    /// Set once in the constructor. The maps and actions in the fields below are found inside this
    /// asset, so enabling, masking or disposing it acts on the very objects the accessors return.
    /// Each InputControls builds its own asset, so handlers hooked through one instance are not
    /// hooked on another.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// Found once and kept, so the accessors cost a field read and not a search by name. Being
    /// readonly, the map and action fields stay tied to the asset built in the same constructor
    /// call.
    /// </summary>
    private readonly InputActionMap _ui;
    /// <summary>
    /// The object now hooked to the UI map, or null when there is none. It is kept so that
    /// SetCallbacks can unhook it later, and it sits on the class because UIActions is a struct
    /// created anew on each access: a field there would be lost with the temporary copy.
    /// </summary>
    private IUIActions? _uiActionsCallbackInterface;
    /// <summary>
    /// The ten UI actions follow in the order of the JSON text. The order has no effect, because
    /// the constructor matches them by name.
    /// </summary>
    private readonly InputAction _uiNavigate;
    private readonly InputAction _uiSubmit;
    private readonly InputAction _uiCancel;
    private readonly InputAction _uiPoint;
    private readonly InputAction _uiClick;
    private readonly InputAction _uiScrollWheel;
    private readonly InputAction _uiMiddleClick;
    private readonly InputAction _uiRightClick;
    /// <summary>
    /// This action and the next carry a position and a rotation from XR controllers; the text gives
    /// them no mouse, touch or gamepad binding.
    /// </summary>
    private readonly InputAction _uiTrackedDevicePosition;
    private readonly InputAction _uiTrackedDeviceOrientation;
    /// <summary>
    /// The second map has eight actions, which mix the pointer drag with keyboard shortcuts. They
    /// share one map, so enabling the map switches on both groups together.
    /// </summary>
    private readonly InputActionMap _cameraDrag;
    /// <summary>
    /// Separate from the UI and Player fields, so one object may serve several maps at once and
    /// replacing it on one map leaves its handlers on the others in place.
    /// </summary>
    private ICameraDragActions? _cameraDragActionsCallbackInterface;
    private readonly InputAction _cameraDragPointerPos;
    private readonly InputAction _cameraDragDragStart;
    private readonly InputAction _cameraDragDragEnd;
    private readonly InputAction _cameraDragRestartPress;
    private readonly InputAction _cameraDragSelectCard1;
    private readonly InputAction _cameraDragSelectCard2;
    private readonly InputAction _cameraDragSelectCard3;
    private readonly InputAction _cameraDragEscape;
    /// <summary>
    /// The third map, with three actions. Several of its controls also appear in the other maps: W
    /// is in both Move and Navigate, and the left mouse button is in Fire, Click, DragStart and
    /// DragEnd.
    /// </summary>
    private readonly InputActionMap _player;
    /// <summary>
    /// Changed only by PlayerActions.SetCallbacks. Assigning it anywhere else would lose track of
    /// the hooked object, whose handlers would then stay on the Move, Look and Fire events.
    /// </summary>
    private IPlayerActions? _playerActionsCallbackInterface;
    private readonly InputAction _playerMove;
    private readonly InputAction _playerLook;
    private readonly InputAction _playerFire;

    /// <summary>Builds the asset on <paramref name="system"/>; throws when a map or action is missing from the text.</summary>
    public InputControls(InputSystem system)
    {
        // This has to come first, since every lookup below searches the asset. AssetJson is a
        // constant, so the same text is parsed for each instance and only the input system differs
        // between them.
        asset = InputActionAsset.FromJson(AssetJson, system);
        // The name must equal the map's "name" in the JSON text. With throwIfNotFound set, a
        // mismatch stops construction here and does not surface later as a null map; that is also
        // why the null-forgiving mark is justified, as the method's return type still allows null.
        _ui = asset.FindActionMap("UI", throwIfNotFound: true)!;
        // Actions are searched within their own map and not in the whole asset, so an action of
        // the same name in another map could not be picked up by mistake. The map must therefore
        // be found before its actions.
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
        // The field names join the map name and the action name, which is why Drag appears twice
        // in fields such as _cameraDragDragStart; the lookup strings carry only the action part.
        _cameraDrag = asset.FindActionMap("CameraDrag", throwIfNotFound: true)!;
        _cameraDragPointerPos = _cameraDrag.FindAction("PointerPos", throwIfNotFound: true)!;
        _cameraDragDragStart = _cameraDrag.FindAction("DragStart", throwIfNotFound: true)!;
        _cameraDragDragEnd = _cameraDrag.FindAction("DragEnd", throwIfNotFound: true)!;
        _cameraDragRestartPress = _cameraDrag.FindAction("RestartPress", throwIfNotFound: true)!;
        _cameraDragSelectCard1 = _cameraDrag.FindAction("SelectCard1", throwIfNotFound: true)!;
        _cameraDragSelectCard2 = _cameraDrag.FindAction("SelectCard2", throwIfNotFound: true)!;
        _cameraDragSelectCard3 = _cameraDrag.FindAction("SelectCard3", throwIfNotFound: true)!;
        _cameraDragEscape = _cameraDrag.FindAction("Escape", throwIfNotFound: true)!;
        // Player is looked up even if a consumer uses only the camera drag. The constructor needs
        // all three maps and all 21 actions to be present, so removing one from the text means
        // removing its field, lookup, accessor, callback method and Wire line too.
        _player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        _playerMove = _player.FindAction("Move", throwIfNotFound: true)!;
        _playerLook = _player.FindAction("Look", throwIfNotFound: true)!;
        _playerFire = _player.FindAction("Fire", throwIfNotFound: true)!;
    }

    /// <summary>
    /// Passes straight through to the asset and keeps no copy, so a value set on the asset directly
    /// is seen here as well. It covers all three maps at once. Before masking by group, note that
    /// every CameraDrag binding has an empty "groups" value, while most bindings of the other two
    /// maps name a group such as Gamepad or Touch.
    /// </summary>
    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    /// <summary>
    /// Limits or reports devices for the asset as a whole and not for one map. Like bindingMask it
    /// is held by the asset alone, and the type allows null in both directions, so a reader has to
    /// check for it before enumerating.
    /// </summary>
    public IReadOnlyList<InputDevice>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    /// <summary>
    /// The JSON text has an empty "controlSchemes" list, even though its bindings name groups such
    /// as Keyboard&amp;Mouse, Gamepad, Touch, Joystick and XR. Code that expects a scheme for each
    /// of those groups will not find one defined in the text.
    /// </summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    /// <summary>
    /// Taken from the asset and so not limited to one map. In the text, a composite such as WASD is
    /// an entry of its own and its up, down, left and right parts are further entries, so the
    /// number of bindings is not the number of usable inputs.
    /// </summary>
    public IEnumerable<InputBinding> bindings => asset.Bindings;

    /// <summary>
    /// Makes a new struct on each read, which is cheap because it holds a single reference. Two
    /// copies taken from the same wrapper act on the same map and share the same registered
    /// callback object.
    /// </summary>
    public UIActions UI => new(this);

    public CameraDragActions CameraDrag => new(this);

    /// <summary>
    /// The property name hides nothing in the lookup: the struct it returns reads the fields filled
    /// in the constructor, so using it cannot fail on a missing action once the wrapper exists.
    /// </summary>
    public PlayerActions Player => new(this);

    /// <summary>
    /// Asks this instance's asset. Another InputControls has its own asset with the same names and
    /// ids, so compare actions taken from the same wrapper.
    /// </summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Lets a foreach over the wrapper walk the actions of all maps, which is handy for applying
    /// one step to each. Use the map structs when only one map is meant.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    /// <summary>
    /// Required because the generic IEnumerable extends the non-generic one. It forwards to the
    /// method above, so both forms walk the same sequence.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Enables every map. The game itself enables single actions.</summary>
    public void Enable() => asset.Enable();

    /// <summary>
    /// Acts on the whole asset, so it also reaches actions that consumers enabled one by one. A
    /// consumer that wants to stop only its own input should disable its own action or map, since
    /// other consumers of the same wrapper would be cut off by this call.
    /// </summary>
    public void Disable() => asset.Disable();

    /// <summary>
    /// Searches across maps, by name or by the "id" from the text. The 21 action names now differ
    /// from one another, so a bare name such as Fire identifies one action; giving a new action a
    /// name already used in another map would end that. By default a miss returns null, unlike the
    /// constructor's lookups, so callers must check or pass true.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// Inside this method the parameter hides the property of the same name, so the search uses the
    /// caller's binding and not the mask set on the asset. The action comes back through the out
    /// parameter and may be null, which the caller has to test before use.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>Disables and discards the asset.</summary>
    public void Dispose() => asset.Dispose();

    // A callback interface hears every phase of its actions.
    private static void Hook(InputAction action, Action<InputAction.CallbackContext> callback)
    {
        // Each call adds the handler once more to all three events, so hooking the same object
        // twice would make it hear each phase twice. SetCallbacks prevents that by unhooking the
        // previous object before it hooks the next.
        action.started += callback;
        action.performed += callback;
        action.canceled += callback;
    }

    /// <summary>
    /// The exact mirror of Hook. A phase added there must be removed here as well, or a replaced
    /// callback object would go on receiving it and would be kept alive by the event.
    /// </summary>
    private static void Unhook(InputAction action, Action<InputAction.CallbackContext> callback)
    {
        // The delegate given here is not the one that was added, since Wire creates new ones on
        // each run. Removal still works because two delegates are equal when they have the same
        // target object and the same method.
        action.started -= callback;
        action.performed -= callback;
        action.canceled -= callback;
    }

    /// <summary>
    /// Lets one list of action and method pairs in Wire serve both directions. With separate lists
    /// for hooking and unhooking, a pair added to only one of them would leave handlers behind or
    /// remove some that were not there.
    /// </summary>
    private static void Connect(InputAction action, Action<InputAction.CallbackContext> callback, bool on)
    {
        // True adds the three handlers and false removes them. The flag comes unchanged from
        // SetCallbacks through Wire, so a single run of Wire does only one of the two.
        if (on) Hook(action, callback);
        else Unhook(action, callback);
    }

    /// <summary>
    /// A view of the UI map with no state of its own: every member reads through the wrapper. A
    /// default value of this struct has a null wrapper and throws on first use, so obtain it from
    /// the UI property or pass a real wrapper to the constructor.
    /// </summary>
    public readonly struct UIActions
    {
        /// <summary>
        /// Points at the class instance and not at a copy, which is why a change made through a
        /// temporary, such as controls.UI.SetCallbacks(x), is still there at the next read of
        /// controls.UI.
        /// </summary>
        private readonly InputControls _wrapper;

        /// <summary>
        /// Stores the reference without checking it, so a null argument shows up only when a member
        /// is first read.
        /// </summary>
        public UIActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        /// <summary>
        /// A Vector2 built from several sources: three 2DVector composites, for gamepad sticks,
        /// joystick and keyboard, and the gamepad's dpad bound directly. The keyboard composite
        /// lists W, A, S, D and the arrow keys as parts. Of the ten UI actions, this is the only
        /// one of type Value and the only one with initialStateCheck true.
        /// </summary>
        public InputAction Navigate => _wrapper._uiNavigate;

        public InputAction Submit => _wrapper._uiSubmit;

        public InputAction Cancel => _wrapper._uiCancel;

        public InputAction Point => _wrapper._uiPoint;

        /// <summary>
        /// A PassThrough action on the left mouse button, the pen tip, any touch and the XR
        /// trigger. The same mouse button also drives DragStart, DragEnd and Player.Fire, so one
        /// press reaches each of those that is enabled.
        /// </summary>
        public InputAction Click => _wrapper._uiClick;

        /// <summary>
        /// Carries a Vector2 and not a single number, because it is bound to the mouse's whole
        /// scroll control; a reader that wants vertical scrolling takes the Y part.
        /// </summary>
        public InputAction ScrollWheel => _wrapper._uiScrollWheel;

        /// <summary>
        /// Has one binding, the middle mouse button. The text leaves expectedControlType empty here
        /// and for RightClick, while Click declares Button.
        /// </summary>
        public InputAction MiddleClick => _wrapper._uiMiddleClick;

        /// <summary>
        /// Bound to the right mouse button alone, so touch, pen and gamepad users have no way to
        /// trigger it through this asset.
        /// </summary>
        public InputAction RightClick => _wrapper._uiRightClick;

        /// <summary>
        /// A Vector3, in contrast to the Vector2 of Point. Do not feed both into the same reading
        /// code, as the value types differ.
        /// </summary>
        public InputAction TrackedDevicePosition => _wrapper._uiTrackedDevicePosition;

        /// <summary>
        /// A Quaternion from the controller's deviceRotation. Position and rotation are two
        /// separate actions with separate callbacks, so code that needs a full pose has to combine
        /// the two values itself.
        /// </summary>
        public InputAction TrackedDeviceOrientation => _wrapper._uiTrackedDeviceOrientation;

        /// <summary>
        /// Reads the flag of the map as a whole. The game enables single actions, so this is not
        /// the place to ask whether one given action is listening.
        /// </summary>
        public bool enabled => Get().Enabled;

        /// <summary>
        /// Lets a UIActions value be passed where an InputActionMap is expected, without writing
        /// Get(). The result is the map itself and not a copy, so changes made through it affect
        /// this wrapper.
        /// </summary>
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>
        /// The single point through which enabled, Enable, Disable and the conversion reach the
        /// map.
        /// </summary>
        public InputActionMap Get() => _wrapper._ui;

        /// <summary>
        /// Switches on all ten actions. When only one is needed, enabling that action alone avoids
        /// waking others that share its controls with a different map.
        /// </summary>
        public void Enable() => Get().Enable();

        /// <summary>
        /// Affects the UI map only and leaves registered callbacks in place: the wrapper still
        /// remembers the object, so enabling again needs no new SetCallbacks call.
        /// </summary>
        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // Must run before the field is overwritten, since the field is the only record of what
            // was hooked. The pattern matches only a non-null value, so the first call, with
            // nothing registered yet, skips it. Passing the object that is already registered
            // removes its handlers here and adds them again below, which leaves one set and not
            // two.
            if (_wrapper._uiActionsCallbackInterface is { } previous) Wire(previous, on: false);
            // Stored even when null, so that a later call does not try to unhook an object that
            // has already been removed.
            _wrapper._uiActionsCallbackInterface = instance;
            // Null means detach only. For example, SetCallbacks(a) adds 30 handlers, ten actions
            // with three phases each; SetCallbacks(b) then removes those 30 and adds 30 for b;
            // SetCallbacks(null) removes b's and leaves none from this path. Handlers that other
            // code added directly to an action are not touched.
            if (instance != null) Wire(instance, on: true);
        }

        /// <summary>
        /// Pairs each action of the map with its interface method, in both directions. The compiler
        /// does not check that the list is complete: a new action without a line here still
        /// compiles, but its callback method is not called.
        /// </summary>
        private void Wire(IUIActions callbacks, bool on)
        {
            // The method group makes a fresh delegate bound to the callbacks object. On removal it
            // must be the same object that was hooked, which is why SetCallbacks passes the stored
            // one.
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
    /// Gives access to the drag, restart, card and escape actions. It works like UIActions but
    /// reads its own map and its own callback field, so a SetCallbacks call here has no effect on
    /// UI or Player handlers.
    /// </summary>
    public readonly struct CameraDragActions
    {
        private readonly InputControls _wrapper;

        public CameraDragActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        /// <summary>
        /// The pointer position as a Vector2, from the mouse or from the first touch, touch0. It is
        /// a PassThrough action with no interaction, so it reports position only; whether a drag is
        /// under way has to come from DragStart and DragEnd.
        /// </summary>
        public InputAction PointerPos => _wrapper._cameraDragPointerPos;

        /// <summary>
        /// Listens to the left mouse button and the press of touch0, with the interaction "Press".
        /// The finger is the same one PointerPos follows, so the start of a touch drag and its
        /// position belong together; change both bindings if another touch is to be used.
        /// </summary>
        public InputAction DragStart => _wrapper._cameraDragDragStart;

        /// <summary>
        /// Bound to exactly the same two controls as DragStart. The only setting that tells the
        /// pair apart is the interaction, "Press(behavior=1)" here against plain "Press" there, so
        /// dropping that parameter would make both actions respond alike.
        /// </summary>
        public InputAction DragEnd => _wrapper._cameraDragDragEnd;

        /// <summary>
        /// The R key only. This action, the three SelectCard actions and Escape are set up alike:
        /// PassThrough, the interaction "Press" and one keyboard key each, with no touch or mouse
        /// counterpart.
        /// </summary>
        public InputAction RestartPress => _wrapper._cameraDragRestartPress;

        /// <summary>
        /// The key 1 from the path &lt;Keyboard&gt;/1. The number in the name matches the key, so
        /// the first card is 1 and not 0.
        /// </summary>
        public InputAction SelectCard1 => _wrapper._cameraDragSelectCard1;

        /// <summary>
        /// The key 2. Each card has an action of its own, so a handler knows the card from which
        /// callback ran and does not need to read a value.
        /// </summary>
        public InputAction SelectCard2 => _wrapper._cameraDragSelectCard2;

        /// <summary>
        /// The key 3, the last of the card keys. A fourth card would need a new action through
        /// every step: text, field, lookup, accessor, interface method and Wire line.
        /// </summary>
        public InputAction SelectCard3 => _wrapper._cameraDragSelectCard3;

        /// <summary>
        /// The Escape key by name. It may sound at the same time as UI.Cancel if both are enabled
        /// and the keyboard labels that key as Cancel, so decide which of them closes a screen.
        /// </summary>
        public InputAction Escape => _wrapper._cameraDragEscape;

        /// <summary>
        /// Concerns this map alone; the UI and Player maps can be in a different state at the same
        /// moment.
        /// </summary>
        public bool enabled => Get().Enabled;

        /// <summary>
        /// Handy for code that works on any map, such as a helper taking an InputActionMap. The
        /// callback methods are not reachable through the map, so SetCallbacks has to be called on
        /// the struct.
        /// </summary>
        public static implicit operator InputActionMap(CameraDragActions set) => set.Get();

        public InputActionMap Get() => _wrapper._cameraDrag;

        /// <summary>
        /// Starts the pointer actions and the keyboard shortcuts together. Code that wants the drag
        /// without R or the card keys has to enable PointerPos, DragStart and DragEnd one by one.
        /// </summary>
        public void Enable() => Get().Enable();

        /// <summary>
        /// Stops DragEnd as well as DragStart. A consumer that tracks a drag should therefore be
        /// ready to end it itself when the map is switched off in the middle of one.
        /// </summary>
        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(ICameraDragActions? instance)
        {
            // Takes the old object off before the new one goes on, so there is no moment at which
            // both are hooked to this map.
            if (_wrapper._cameraDragActionsCallbackInterface is { } previous) Wire(previous, on: false);
            _wrapper._cameraDragActionsCallbackInterface = instance;
            // Adds 24 handlers, eight actions with three phases each. They may be added before or
            // after the actions are enabled, since nothing here enables or disables them.
            if (instance != null) Wire(instance, on: true);
        }

        /// <summary>
        /// The parameter type keeps the maps apart: an object that implements only IUIActions
        /// cannot be wired to the camera actions by mistake.
        /// </summary>
        private void Wire(ICameraDragActions callbacks, bool on)
        {
            Connect(PointerPos, callbacks.OnPointerPos, on);
            // DragStart and DragEnd go to different methods although they share their controls.
            // Swapping the two lines' callbacks would still compile, because all the methods have
            // the same signature, so check each pair by name.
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
    /// The view of the Player map, the smallest of the three. As with the others, copying it copies
    /// only the reference, so it can be kept in a local or a field as long as its wrapper is in
    /// use.
    /// </summary>
    public readonly struct PlayerActions
    {
        private readonly InputControls _wrapper;

        public PlayerActions(InputControls wrapper)
        {
            _wrapper = wrapper;
        }

        /// <summary>
        /// A Vector2 from the gamepad's left stick, the joystick, an XR controller axis or the
        /// keyboard. The keyboard composite is named WASD, but its parts include the arrow keys
        /// too, and its path is Dpad where Navigate uses 2DVector.
        /// </summary>
        public InputAction Move => _wrapper._playerMove;

        /// <summary>
        /// A Vector2 from the right stick, the joystick's hat switch or the pointer's delta. A
        /// stick gives a held position while a delta gives a movement, so the same number does not
        /// mean the same thing for both and one sensitivity may not suit them.
        /// </summary>
        public InputAction Look => _wrapper._playerLook;

        /// <summary>
        /// A Button action on the gamepad's right trigger, the left mouse button, a tap of the
        /// primary touch, the joystick trigger and the XR primary action. Touch uses tap and not
        /// press, so it differs from Click, which reacts to press.
        /// </summary>
        public InputAction Fire => _wrapper._playerFire;

        public bool enabled => Get().Enabled;

        /// <summary>
        /// Converts implicitly in this direction only; there is no way back from a map to a
        /// PlayerActions value, since a map does not know its wrapper.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        public InputActionMap Get() => _wrapper._player;

        /// <summary>
        /// Switches on Move, Look and Fire at once. If the UI map is on as well, W, A, S, D and the
        /// arrow keys drive both Move and Navigate.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>Unhooks the previous interface from every phase of every action of the map, then hooks this one.</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // Wire is called with the stored object and not with the new one. Using the new one
            // would remove nothing and leave the old handlers active.
            if (_wrapper._playerActionsCallbackInterface is { } previous) Wire(previous, on: false);
            _wrapper._playerActionsCallbackInterface = instance;
            // Runs last, so the field already names the object whose handlers are being added. The
            // Player map gets nine handlers, three actions with three phases each.
            if (instance != null) Wire(instance, on: true);
        }

        /// <summary>
        /// Private, so the stored field and the hooked handlers change together in SetCallbacks.
        /// Calling it from elsewhere could make the two disagree.
        /// </summary>
        private void Wire(IPlayerActions callbacks, bool on)
        {
            Connect(Move, callbacks.OnMove, on);
            Connect(Look, callbacks.OnLook, on);
            Connect(Fire, callbacks.OnFire, on);
        }
    }

    /// <summary>
    /// One method for each UI action, for an object that wants the whole map through a single
    /// SetCallbacks call. A new method here makes every implementer fail to compile until it adds
    /// one, which is a useful reminder, but the matching line in Wire has to be added by hand.
    /// </summary>
    public interface IUIActions
    {
        /// <summary>
        /// Called for started, performed and canceled alike, as Hook adds it to all three events. A
        /// method that should act once for each input has to tell the phases apart.
        /// </summary>
        void OnNavigate(InputAction.CallbackContext context);

        void OnSubmit(InputAction.CallbackContext context);

        void OnCancel(InputAction.CallbackContext context);

        /// <summary>
        /// Being PassThrough and bound to several devices, Point can bring positions from the
        /// mouse, the pen or different touches to this one method, so keep the handler short and do
        /// not assume a single source.
        /// </summary>
        void OnPoint(InputAction.CallbackContext context);

        void OnClick(InputAction.CallbackContext context);

        void OnScrollWheel(InputAction.CallbackContext context);

        void OnMiddleClick(InputAction.CallbackContext context);

        void OnRightClick(InputAction.CallbackContext context);

        void OnTrackedDevicePosition(InputAction.CallbackContext context);

        void OnTrackedDeviceOrientation(InputAction.CallbackContext context);
    }

    /// <summary>
    /// For objects that follow the drag and the shortcut keys. All eight methods must be present,
    /// even when only some are wanted; a consumer that needs one action can subscribe to that
    /// action's events directly and leave this interface out.
    /// </summary>
    public interface ICameraDragActions
    {
        void OnPointerPos(InputAction.CallbackContext context);

        /// <summary>
        /// Hears the three phases of DragStart, so a cancel of that action also arrives here. Do
        /// not take every call as the beginning of a drag.
        /// </summary>
        void OnDragStart(InputAction.CallbackContext context);

        /// <summary>
        /// The same holds for the end: calls for the started and canceled phases arrive here too,
        /// so the phase has to be checked before a drag is finished.
        /// </summary>
        void OnDragEnd(InputAction.CallbackContext context);

        /// <summary>
        /// A handler that restarts on every call could do so more than once for one key press,
        /// since the phases share this method.
        /// </summary>
        void OnRestartPress(InputAction.CallbackContext context);

        void OnSelectCard1(InputAction.CallbackContext context);

        void OnSelectCard2(InputAction.CallbackContext context);

        void OnSelectCard3(InputAction.CallbackContext context);

        void OnEscape(InputAction.CallbackContext context);
    }

    /// <summary>
    /// The callbacks of the Player map. An object may implement this together with the other two
    /// interfaces, as no method name is repeated among them, but it has to be registered on each
    /// map separately.
    /// </summary>
    public interface IPlayerActions
    {
        /// <summary>
        /// Also runs when Move is canceled, which gives a handler that stores the direction a place
        /// to clear it; ignoring that phase could leave the last direction in force.
        /// </summary>
        void OnMove(InputAction.CallbackContext context);

        void OnLook(InputAction.CallbackContext context);

        void OnFire(InputAction.CallbackContext context);
    }

    /// <summary>The names of the asset's maps, read from its text without building it.</summary>
    public static IReadOnlyList<string> MapNames => _mapNames ??= ReadMapNames();

    /// <summary>
    /// Null until MapNames is first read, then the list is kept for the life of the program. The
    /// text is a constant, so the cached names cannot go out of date. It is static and so shared by
    /// all instances.
    /// </summary>
    private static IReadOnlyList<string>? _mapNames;

    /// <summary>
    /// Reads the text directly, so the names can be listed before an InputSystem exists. Since it
    /// sees the text and not a built asset, it does not report maps added to an asset at run time.
    /// </summary>
    private static IReadOnlyList<string> ReadMapNames()
    {
        // The document is disposed when the method returns. That does not affect the result,
        // because GetString produces ordinary strings that do not depend on the document.
        using var doc = System.Text.Json.JsonDocument.Parse(AssetJson);
        // Keeps the order of the text: UI, CameraDrag, Player.
        var names = new List<string>();
        // GetProperty throws when the property is missing, so a text without "maps" or a map
        // without "name" fails here and does not yield a shorter list. Only the map's own name is
        // read; the names of its actions and bindings lie deeper and are not collected.
        foreach (var map in doc.RootElement.GetProperty("maps").EnumerateArray()) names.Add(map.GetProperty("name").GetString()!);
        // Callers of MapNames all receive this same list object. It is handed out as
        // IReadOnlyList, so treat it as fixed and copy it before making changes.
        return names;
    }

    /// <summary>
    /// The single source for both the constructor and ReadMapNames. Bindings refer to their action
    /// by name, so renaming one means changing its "name", the "action" of each of its bindings and
    /// the lookup string in the constructor. A composite's parts carry no reference to it and are
    /// tied to it only by following it, so keep each composite entry directly before its parts. As
    /// a raw string literal, the text loses the indentation of its closing quotes on every line,
    /// and no line may be indented less than that.
    /// </summary>
    private const string AssetJson = """
        {
            "name": "InputControls",
            "maps": [
                {
                    "name": "UI",
                    "id": "dcab3574-a9cc-4ef8-a9c2-2aa47adeb905",
                    "actions": [
                        {
                            "name": "Navigate",
                            "type": "Value",
                            "id": "8fc8c57a-a0fb-48d5-b1d4-7333a659b0ad",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Submit",
                            "type": "Button",
                            "id": "186e9fd1-cef9-4009-a1f0-c8f7b86aab40",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Cancel",
                            "type": "Button",
                            "id": "4dcce2de-9b02-49e7-a775-c69ce288f369",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Point",
                            "type": "PassThrough",
                            "id": "03205393-38ad-49d3-b509-f8b168f702b7",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Click",
                            "type": "PassThrough",
                            "id": "0983495e-1ac6-45a3-b54a-1b5c848c12fa",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "ScrollWheel",
                            "type": "PassThrough",
                            "id": "cf92e7ca-778c-4899-b9b7-859d68e945b1",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MiddleClick",
                            "type": "PassThrough",
                            "id": "d90496a1-266a-4037-bbe0-ce88b54d4100",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "RightClick",
                            "type": "PassThrough",
                            "id": "ea197cf8-d7d5-48c4-b787-ddcd77560cc7",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "TrackedDevicePosition",
                            "type": "PassThrough",
                            "id": "d2063ccb-df72-4123-8c42-0c235e266fe5",
                            "expectedControlType": "Vector3",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "TrackedDeviceOrientation",
                            "type": "PassThrough",
                            "id": "bb6309c7-379d-4d17-9cdf-85347519a474",
                            "expectedControlType": "Quaternion",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "Gamepad",
                            "id": "a0709acd-53c2-48e3-9fa7-2924f816fcbf",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "22ccd4ac-38b2-4d87-8c15-dd7d8d2f460d",
                            "path": "<Gamepad>/leftStick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "up",
                            "id": "4a071d04-0232-4753-b7a5-a7d63494c7e6",
                            "path": "<Gamepad>/rightStick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "e5dd5825-4e42-4ebb-ae2d-9c0dd4a244ec",
                            "path": "<Gamepad>/leftStick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "976f8c71-1de1-42bd-9dfa-1f98316df085",
                            "path": "<Gamepad>/rightStick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "d35b0887-2678-48de-b0e1-41c0a10c2b9b",
                            "path": "<Gamepad>/leftStick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "34981988-342d-4773-acf0-bd23966ef549",
                            "path": "<Gamepad>/rightStick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "7bd843c1-502e-46a9-8e21-543e13d1b838",
                            "path": "<Gamepad>/leftStick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "de41a802-29fd-47de-a173-aed6c1aff84f",
                            "path": "<Gamepad>/rightStick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "c0851a0f-4fd7-4ad3-8044-6ada414eed33",
                            "path": "<Gamepad>/dpad",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "Joystick",
                            "id": "ab3bb30c-b399-4705-ae16-4fc3c1dfeaf8",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "fd676821-a8ee-4b0e-bcc1-12eaa8a1d130",
                            "path": "<Joystick>/stick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "4cfd27da-4368-46ad-a86f-8965809e32ed",
                            "path": "<Joystick>/stick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "6909247e-13ff-4984-952e-32786e28e7c8",
                            "path": "<Joystick>/stick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "cd2ce966-0aea-489c-bf4c-aadd22bd2c3d",
                            "path": "<Joystick>/stick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "Keyboard",
                            "id": "8de9d756-5e10-47eb-bf65-d0ed533ac465",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "ee337ea4-41b5-43bf-a77c-4dcdc0656af4",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "up",
                            "id": "479a041c-edc3-4fc4-9e9d-6553d381ae22",
                            "path": "<Keyboard>/upArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "05a15037-7cea-4a85-b9e8-b5a8c347092e",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "a41f8628-81a2-4621-84ea-cca8f17ab324",
                            "path": "<Keyboard>/downArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "8989c2c2-6c50-448e-8639-c71e19c91bb5",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "482a20b2-c88e-4e9b-8246-69b7faa648ef",
                            "path": "<Keyboard>/leftArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "0e79ae63-35ae-464d-8a74-af6f4d44aa70",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "95399176-a864-4388-afd9-1ccb63346a99",
                            "path": "<Keyboard>/rightArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "0063f7ef-aa39-4e30-b3fb-1108f59c8fdc",
                            "path": "*/{Submit}",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Submit",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c445fe23-bcae-4666-ac71-59300528c37d",
                            "path": "*/{Cancel}",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Cancel",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "8ecf92b7-7dd7-46e0-89cd-ba6c9be50bc7",
                            "path": "<Mouse>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "bee7f073-e899-45da-9026-fa2c5c05757a",
                            "path": "<Pen>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "6b121f69-16b1-4338-8f83-f923c7f6b2a0",
                            "path": "<Touchscreen>/touch*/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Touch",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "87ff1c0a-6842-4336-ac99-5faef6a20cf9",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "1beae129-ff0a-4945-9e23-b2478fd24ac1",
                            "path": "<Pen>/tip",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "76ddf47d-c558-4859-9b4b-3af2962dd7f9",
                            "path": "<Touchscreen>/touch*/press",
                            "interactions": "",
                            "processors": "",
                            "groups": "Touch",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "b81d0e9e-aa69-4be5-bb3a-2f820fcb0280",
                            "path": "<XRController>/trigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "17608ee1-9ccd-4096-a904-dc0aacf0067f",
                            "path": "<Mouse>/scroll",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "ScrollWheel",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "4e662959-a12e-4519-a2c8-aa56440261ef",
                            "path": "<Mouse>/middleButton",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "MiddleClick",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "db043706-e492-4665-812d-dc467f078535",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "RightClick",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "688e765d-8a7f-4640-a128-ae247bafa4fe",
                            "path": "<XRController>/devicePosition",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "TrackedDevicePosition",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "af1f8afb-9449-4d7b-a54a-694b64e2b82a",
                            "path": "<XRController>/deviceRotation",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "TrackedDeviceOrientation",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                },
                {
                    "name": "CameraDrag",
                    "id": "d1f4a93f-94da-4100-8417-e48da9a49e33",
                    "actions": [
                        {
                            "name": "PointerPos",
                            "type": "PassThrough",
                            "id": "d621bedd-5348-473b-9130-c48248802320",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "DragStart",
                            "type": "Button",
                            "id": "c7e39223-d67e-4dfd-b3be-1e7223ecb9ad",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "DragEnd",
                            "type": "Button",
                            "id": "3eb08f33-cb8f-4b14-a576-65f844a50333",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "Press(behavior=1)",
                            "initialStateCheck": false
                        },
                        {
                            "name": "RestartPress",
                            "type": "PassThrough",
                            "id": "264526f7-dcd1-433b-ad94-0dcc284d4296",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SelectCard1",
                            "type": "PassThrough",
                            "id": "64886e8c-48b4-4607-a4a9-9db4bc2911f0",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SelectCard2",
                            "type": "PassThrough",
                            "id": "6e977dd0-0ab9-4936-9f9d-56490343e335",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SelectCard3",
                            "type": "PassThrough",
                            "id": "185e7fa5-948a-4f45-9bd0-bbe000242a17",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Escape",
                            "type": "PassThrough",
                            "id": "110a824c-79ad-4fa9-8b08-d198a4e29856",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "Press",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "82a0ab62-e100-4d1d-96e4-53de6bfe5683",
                            "path": "<Mouse>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PointerPos",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "f6c11e86-01bf-4298-b12d-fbd9f351e881",
                            "path": "<Touchscreen>/touch0/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PointerPos",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "64363d4e-15a5-4f6e-b763-e2a6fa3dd5a3",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "DragStart",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "59398f0c-a7cf-4492-9ea9-cc6c542cb64b",
                            "path": "<Touchscreen>/touch0/press",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "DragStart",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "92a4b9e5-08e8-4666-92d2-28905bae6f1c",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "DragEnd",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "6a1a0ef4-7614-4ea4-8a5f-c9716c348a17",
                            "path": "<Touchscreen>/touch0/press",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "DragEnd",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "a6f1731e-83fc-45b2-a031-00f0a8768122",
                            "path": "<Keyboard>/r",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "RestartPress",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0f2f1d06-fdd7-4f6f-949c-e2a39db75344",
                            "path": "<Keyboard>/1",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SelectCard1",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c375c82a-2fda-44a0-a93d-5b3a2cc74723",
                            "path": "<Keyboard>/2",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SelectCard2",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0b3161c5-2765-4fce-989f-c5ccf97282b2",
                            "path": "<Keyboard>/3",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SelectCard3",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "065a74f0-ab0e-49f8-b372-f5bcd4e12f55",
                            "path": "<Keyboard>/escape",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Escape",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                },
                {
                    "name": "Player",
                    "id": "563cd5a0-70eb-4b1c-808a-5d2378b639ee",
                    "actions": [
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "c488ceac-3450-4135-890f-204363392cb4",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Look",
                            "type": "Value",
                            "id": "c3f28d8a-e4c4-47ff-a4fa-fb998f87b6fa",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Fire",
                            "type": "Button",
                            "id": "db165f48-9ccf-4f55-9f05-41550456e152",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "eb7db59d-b5ae-4605-a634-6724f81d8de0",
                            "path": "<Gamepad>/leftStick",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "WASD",
                            "id": "5c102f11-703e-4c72-9550-11e021bc16f2",
                            "path": "Dpad",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "a7892949-bafc-45f0-b473-5d9d6ee4d6d7",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "up",
                            "id": "1156760b-ec12-4288-b8eb-ccfd32ea818f",
                            "path": "<Keyboard>/upArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "3796602f-7b6f-48f1-9380-3bdee98c4f10",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "f5b9c708-e794-4949-9e0a-0c82f3079e9f",
                            "path": "<Keyboard>/downArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "88e913ec-5433-4c95-9347-8964d01a8577",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "32ec97c6-796d-4363-9777-227a8294894e",
                            "path": "<Keyboard>/leftArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "160d9f8a-9a5f-4388-bf70-ab258492a358",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "3f9d5b5a-4b94-4b76-9cbf-ffc655c8676f",
                            "path": "<Keyboard>/rightArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "e1c120ed-995b-4d93-9831-b87d6714e55c",
                            "path": "<XRController>/{Primary2DAxis}",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c97a27b8-4afd-4583-8a95-8e793ef78f7b",
                            "path": "<Joystick>/stick",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "dd9aa6f3-a7b2-40be-bdeb-1d62c3f89c82",
                            "path": "<Gamepad>/rightStick",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "b6ea2457-baba-4be3-823b-4de276ab2213",
                            "path": "<Pointer>/delta",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse;Touch",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c1e87cd8-1057-4f3c-9c71-6c8415f6d346",
                            "path": "<Joystick>/{Hatswitch}",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "fa3586ef-79cc-4fc8-95e8-bd3bf685351a",
                            "path": "<Gamepad>/rightTrigger",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Gamepad",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "b39dfcbf-10d5-46df-9585-930c49615e5a",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Keyboard&Mouse",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c3fbe088-4416-4afc-846a-7f19715e18df",
                            "path": "<Touchscreen>/primaryTouch/tap",
                            "interactions": "",
                            "processors": "",
                            "groups": ";Touch",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "2c627191-17e2-4ee9-ab59-9f4cb1a1bb98",
                            "path": "<Joystick>/trigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "46cb4a44-f9ea-499c-8f46-1bd7d83dfd7b",
                            "path": "<XRController>/{PrimaryAction}",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;
}
