/*
 * Checks the input asset and its InputControls wrapper: the maps, actions and bindings loaded from
 * content, and how they respond to devices. Most tests enable the actions they need, then call
 * Feed once for each simulated frame and read back triggered flags, values or logged callbacks.
 * Feed replaces the state of mouse, keyboard and touchscreen together and then updates the shared
 * InputSystem, so whatever a call leaves out counts as released. An action that was not enabled
 * does not respond, so enabling comes before feeding.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Gorvale.Tests.Input;

public class InputControlsTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so device state does not leak
    /// from one test to the next. Warnings are swallowed here and would not fail a test.
    /// </summary>
    private readonly InputSystem _system = new() { Warning = _ => { } };
    private readonly ContentLibrary _content = new(Gorvale.Tests.Core.GameHarness.ContentFolder);

    [Fact]
    public void The_asset_holds_every_map_action_and_binding_of_the_game()
    {
        using var controls = new InputControls(_system, _content);
        var asset = controls.asset;

        Assert.Equal("InputControls", asset.Name);
        Assert.Empty(controls.controlSchemes);
        Assert.Equal(new[] { "UI", "CameraDrag", "Player", "Aim" }, asset.ActionMaps.Select(m => m.Name));
        // These counts add up to 89 bindings, the number used again in the id total at the end of
        // this test.
        Assert.Equal(new[] { 38, 14, 20, 17 }, asset.ActionMaps.Select(m => m.Bindings.Count));

        // Each action is flattened to map/name:type:interactions:check, so one list comparison
        // covers order and settings alike. An empty part, as in "UI/Submit:Button::", means no
        // interactions and no initial state check.
        var actions = controls.Select(a => $"{a.ActionMap.Name}/{a.Name}:{a.Type}:{a.Interactions}:{(a.InitialStateCheck ? "check" : "")}");
        Assert.Equal(new[]
        {
            "UI/Navigate:Value::check", "UI/Submit:Button::", "UI/Cancel:Button::", "UI/Point:PassThrough::",
            "UI/Click:PassThrough::", "UI/ScrollWheel:PassThrough::", "UI/MiddleClick:PassThrough::", "UI/RightClick:PassThrough::",
            "UI/TrackedDevicePosition:PassThrough::", "UI/TrackedDeviceOrientation:PassThrough::",
            "CameraDrag/PointerPos:PassThrough::", "CameraDrag/DragStart:Button:Press:", "CameraDrag/DragEnd:Button:Press(behavior=1):",
            "CameraDrag/RestartPress:PassThrough:Press:", "CameraDrag/SelectCard1:PassThrough:Press:", "CameraDrag/SelectCard2:PassThrough:Press:",
            "CameraDrag/SelectCard3:PassThrough:Press:", "CameraDrag/Escape:PassThrough:Press:",
            "Player/Move:Value::check", "Player/Look:Value::check", "Player/Fire:Button::",
            "Aim/Steer:Value::check", "Aim/Stick:Value::check", "Aim/Fling:Button::", "Aim/NextCard:Button::",
            "Aim/PreviousCard:Button::", "Aim/Hint:Button::",
        }, actions);

        // A binding without groups still leaves the trailing space of the join, so the expected
        // strings must keep it.
        var cameraDrag = asset.FindActionMap("CameraDrag")!.Bindings.Select(b => b.Action + " " + b.Path + " " + b.Groups);
        Assert.Equal(new[]
        {
            "PointerPos <Mouse>/position ", "PointerPos <Touchscreen>/touch0/position ",
            "DragStart <Mouse>/leftButton ", "DragStart <Touchscreen>/touch0/press ",
            "DragEnd <Mouse>/leftButton ", "DragEnd <Touchscreen>/touch0/press ",
            "RestartPress <Keyboard>/r ", "SelectCard1 <Keyboard>/1 ", "SelectCard2 <Keyboard>/2 ",
            "SelectCard3 <Keyboard>/3 ", "Escape <Keyboard>/escape ",
            "RestartPress <Gamepad>/buttonWest ;Gamepad", "Escape <Gamepad>/start ;Gamepad", "Escape <Gamepad>/buttonEast ;Gamepad",
        }, cameraDrag);

        // Ids of maps, actions and bindings go into one list, because they must differ across the
        // three sorts and not just within each.
        var ids = asset.ActionMaps.Select(m => m.Id)
            .Concat(controls.Select(a => a.Id))
            .Concat(controls.bindings.Select(b => b.Id!))
            .ToList();
        Assert.All(ids, id => Assert.True(Guid.TryParse(id, out _), id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // 4 maps, 27 actions (10 UI, 8 CameraDrag, 3 Player, 6 Aim) and 89 bindings make 120 ids.
        // Adding an action or binding to the asset means changing these numbers too.
        Assert.Equal(4 + 27 + 89, ids.Count);
    }

    [Fact]
    public void Every_accessor_reaches_its_named_action()
    {
        using var controls = new InputControls(_system, _content);
        var accessors = new (InputAction Action, string Path)[]
        {
            (controls.UI.Navigate, "UI/Navigate"), (controls.UI.Submit, "UI/Submit"), (controls.UI.Cancel, "UI/Cancel"),
            (controls.UI.Point, "UI/Point"), (controls.UI.Click, "UI/Click"), (controls.UI.ScrollWheel, "UI/ScrollWheel"),
            (controls.UI.MiddleClick, "UI/MiddleClick"), (controls.UI.RightClick, "UI/RightClick"),
            (controls.UI.TrackedDevicePosition, "UI/TrackedDevicePosition"), (controls.UI.TrackedDeviceOrientation, "UI/TrackedDeviceOrientation"),
            (controls.CameraDrag.PointerPos, "CameraDrag/PointerPos"), (controls.CameraDrag.DragStart, "CameraDrag/DragStart"),
            (controls.CameraDrag.DragEnd, "CameraDrag/DragEnd"), (controls.CameraDrag.RestartPress, "CameraDrag/RestartPress"),
            (controls.CameraDrag.SelectCard1, "CameraDrag/SelectCard1"), (controls.CameraDrag.SelectCard2, "CameraDrag/SelectCard2"),
            (controls.CameraDrag.SelectCard3, "CameraDrag/SelectCard3"), (controls.CameraDrag.Escape, "CameraDrag/Escape"),
            (controls.Player.Move, "Player/Move"), (controls.Player.Look, "Player/Look"), (controls.Player.Fire, "Player/Fire"),
        };
        // Compared by reference: an accessor must hand out the asset's own action, or enabling it
        // would not affect the one found by path.
        Assert.All(accessors, a => Assert.Same(controls.asset[a.Path], a.Action));
        Assert.Same(controls.asset.FindActionMap("CameraDrag"), (InputActionMap)controls.CameraDrag);
        // A bare name is enough for the lookup, which relies on action names being unique across
        // the maps.
        Assert.Same(controls.CameraDrag.PointerPos, controls.FindAction("PointerPos"));
        Assert.True(controls.Contains(controls.Player.Fire));
    }

    [Theory]
    [InlineData(Keys.R, "RestartPress")]
    [InlineData(Keys.D1, "SelectCard1")]
    [InlineData(Keys.D2, "SelectCard2")]
    [InlineData(Keys.D3, "SelectCard3")]
    [InlineData(Keys.Escape, "Escape")]
    public void Shortcut_keys_perform_their_action_once_on_the_press(Keys key, string actionName)
    {
        using var controls = new InputControls(_system, _content);
        var performed = new List<string>();
        // The whole map is enabled and logged, so a key that set off a second action would show up
        // in the list. PointerPos stays silent because Feed repeats the last mouse position when
        // none is given.
        foreach (var action in controls.asset.FindActionMap("CameraDrag")!.Actions)
        {
            action.Enable();
            action.performed += c => performed.Add(c.Action.Name);
        }

        Feed(keys: [key]);
        Assert.Equal(new[] { actionName }, performed);
        Assert.True(controls.asset[actionName].triggered);
        // A second frame with the key still down and then a release must both add nothing.
        Feed(keys: [key]);
        Feed();
        Assert.Equal(new[] { actionName }, performed);
    }

    /// <summary>
    /// DragStart and DragEnd share the same controls. DragStart performs on the press, while
    /// DragEnd, with Press(behavior=1), performs on the release.
    /// </summary>
    [Fact]
    public void A_drag_follows_the_first_finger_only_and_starts_and_ends_on_opposite_edges()
    {
        using var controls = new InputControls(_system, _content);
        var drag = controls.CameraDrag;
        drag.PointerPos.Enable();
        drag.DragStart.Enable();
        drag.DragEnd.Enable();
        var log = new List<string>();
        drag.DragStart.performed += _ => log.Add("start");
        drag.DragEnd.performed += _ => log.Add("end");

        Feed(touches: [(1, 100, 200)]);
        Feed(touches: [(1, 100, 200), (2, 400, 400)]);
        // Only the second finger moves here, and the position read below must still be the first
        // finger's 100, 200.
        Feed(touches: [(1, 100, 200), (2, 450, 420)]);
        Assert.Equal(new[] { "start" }, log);
        Assert.Equal(new Vector2(100, 200), drag.PointerPos.ReadValue<Vector2>());

        Feed(touches: [(1, 120, 210), (2, 450, 420)]);
        // Finger 1 is gone, which ends the drag. The position stays at its last point, 120, 210,
        // and does not jump to the finger that remains.
        Feed(touches: [(2, 450, 420)]);
        Assert.Equal(new[] { "start", "end" }, log);
        Assert.Equal(new Vector2(120, 210), drag.PointerPos.ReadValue<Vector2>());

        // The remaining finger is touch1: lifting it ends nothing.
        Feed();
        Assert.Equal(new[] { "start", "end" }, log);

        // The mouse drives the same drag on a desktop.
        Feed(mouse: (30, 40), left: true);
        Assert.True(drag.DragStart.triggered);
        // Leaving out left releases the button, and the pointer moves in the same frame, so the
        // drag ends at the new position.
        Feed(mouse: (35, 40));
        Assert.True(drag.DragEnd.triggered);
        Assert.Equal(new Vector2(35, 40), drag.PointerPos.ReadValue<Vector2>());
    }

    [Fact]
    public void Bindings_of_every_group_are_live_together()
    {
        using var controls = new InputControls(_system, _content);
        var click = controls.UI.Click;
        var point = controls.UI.Point;
        click.Enable();
        point.Enable();

        Feed(mouse: (5, 5), left: true);
        Assert.True(click.triggered);
        Assert.Equal(new Vector2(5, 5), point.ReadValue<Vector2>());
        // The mouse button is let go in the same frame as a finger lands, and the touch alone must
        // trigger the click and move the point to 80, 90.
        Feed(mouse: (5, 5), touches: [(1, 80, 90)]);
        Assert.True(click.triggered);
        Assert.Equal(new Vector2(80, 90), point.ReadValue<Vector2>());
    }

    [Fact]
    public void Each_wrapper_has_its_own_copy_and_dispose_ends_it()
    {
        using var first = new InputControls(_system, _content);
        var second = new InputControls(_system, _content);
        first.CameraDrag.Escape.Enable();
        // Enabling a single action is enough for its map to report itself enabled.
        Assert.True(first.CameraDrag.enabled);
        Assert.False(second.CameraDrag.enabled);

        // Both wrappers listen to the same devices, so only their separate enabled state can
        // explain that one fires and the other does not.
        Feed(keys: [Keys.Escape]);
        Assert.True(first.CameraDrag.Escape.triggered);
        Assert.False(second.CameraDrag.Escape.triggered);

        second.CameraDrag.Escape.Enable();
        // The action is enabled just before, so the check after Dispose shows that disposing
        // switched it off.
        second.Dispose();
        Assert.False(second.CameraDrag.Escape.Enabled);
        Assert.Throws<ObjectDisposedException>(() => second.CameraDrag.Escape.Enable());
    }

    [Fact]
    public void Set_callbacks_moves_every_phase_to_the_new_interface()
    {
        using var controls = new InputControls(_system, _content);
        controls.CameraDrag.DragStart.Enable();
        controls.CameraDrag.RestartPress.Enable();
        var first = new Recorder();
        var second = new Recorder();

        controls.CameraDrag.SetCallbacks(first);
        // One press gives both started and performed within the same update, which makes four
        // entries for the two actions.
        Feed(mouse: (0, 0), left: true, keys: [Keys.R]);
        Assert.Equal(new[] { "DragStart started", "DragStart performed", "RestartPress started", "RestartPress performed" }, first.Log);

        controls.CameraDrag.SetCallbacks(second);
        // Key and button are released while the second interface is set. It receives the cancels
        // of presses that began under the first, whose log stays at four.
        Feed(mouse: (0, 0));
        Assert.Equal(4, first.Log.Count);
        Assert.Equal(new[] { "DragStart canceled", "RestartPress canceled" }, second.Log);

        // Null takes the old interface off without setting another, so the press that follows
        // leaves the second log at its two entries.
        controls.CameraDrag.SetCallbacks(null);
        Feed(mouse: (0, 0), left: true);
        Assert.Equal(2, second.Log.Count);
    }

    [Fact]
    public void A_player_input_on_the_asset_finds_the_drag_actions_by_bare_name()
    {
        using var controls = new InputControls(_system, _content);
        var player = new PlayerInput(controls.asset, "CameraDrag");
        // Activation enables the named map only, and the last check of this test confirms that UI
        // and Player stay off.
        player.Activate();
        var starts = 0;
        player.AddPerformedHandler("DragStart", () => starts++);

        Assert.Equal("CameraDrag", player.Action("PointerPos").ActionMap.Name);
        Feed(mouse: (60, 70), left: true);
        Assert.Equal(1, starts);
        Assert.True(player.WasTriggered("DragStart"));
        // A two-dimensional position read as a Vector3 comes back with zero for Z.
        Assert.Equal(new Vector3(60, 70, 0), player.Action("PointerPos").ReadValue<Vector3>());
        Assert.False(controls.UI.enabled || controls.Player.enabled);
    }

    [Fact]
    public void Action_names_are_unique_across_maps_and_composites_are_kept()
    {
        using var controls = new InputControls(_system, _content);
        // Lookups by bare name, such as FindAction("PointerPos"), would be ambiguous if two maps
        // shared an action name.
        var names = controls.Select(a => a.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // A composite is listed as a binding of its own beside its parts, so it must survive
        // loading with both its path and its name.
        Assert.Contains(controls.asset.Bindings, b => b.IsComposite && b.Path == "Dpad" && b.Name == "WASD");
        Assert.Equal(4, controls.asset.Bindings.Count(b => b.IsComposite && b.Path == "2DVector"));
    }

    [Fact]
    public void A_content_folder_without_the_asset_is_an_error_naming_its_file()
    {
        // The folder exists but is empty, so the error comes from the missing asset and not from a
        // missing root. The message must give the path relative to the content folder.
        var root = Directory.CreateTempSubdirectory("gorvale-input-").FullName;
        try
        {
            var e = Assert.Throws<ContentException>(() => new InputControls(_system, new ContentLibrary(root)));
            Assert.StartsWith("input/controls.json: cannot be read", e.Message);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Plays one frame of input. Button, keys and fingers fall back to released when omitted, so
    /// Feed() lets go of everything; only the mouse position carries over from the frame before.
    /// Holding something down means passing it again in each call.
    /// </summary>
    private void Feed((int X, int Y)? mouse = null, bool left = false, Keys[]? keys = null, (int Id, float X, float Y)[]? touches = null)
    {
        var devices = _system.Devices;
        var (x, y) = mouse ?? (devices.Mouse.State.X, devices.Mouse.State.Y);
        var button = left ? ButtonState.Pressed : ButtonState.Released;
        devices.Mouse.SetState(new MouseState(x, y, 0, button, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));
        devices.Keyboard.SetState(new KeyboardState(keys ?? []));
        var fingers = touches ?? [];
        // Every finger is reported as Moved, even in its first frame, so a press or lift shows
        // only as an id that appears or disappears between calls.
        var locations = fingers.Select(f => new TouchLocation(f.Id, TouchLocationState.Moved, new Vector2(f.X, f.Y))).ToArray();
        devices.Touchscreen.SetState(new TouchCollection(locations));
        // The update runs after all three devices are set, so the actions see them change in the
        // same frame.
        _system.Update();
    }

    /// <summary>
    /// Writes each callback as the action's name and its phase in lower case, such as "DragStart
    /// started", so tests can compare the order across actions and phases.
    /// </summary>
    private sealed class Recorder : InputControls.ICameraDragActions
    {
        public List<string> Log { get; } = new();

        public void OnPointerPos(InputAction.CallbackContext context) => Add(context);

        public void OnDragStart(InputAction.CallbackContext context) => Add(context);

        public void OnDragEnd(InputAction.CallbackContext context) => Add(context);

        public void OnRestartPress(InputAction.CallbackContext context) => Add(context);

        public void OnSelectCard1(InputAction.CallbackContext context) => Add(context);

        public void OnSelectCard2(InputAction.CallbackContext context) => Add(context);

        public void OnSelectCard3(InputAction.CallbackContext context) => Add(context);

        public void OnEscape(InputAction.CallbackContext context) => Add(context);

        private void Add(InputAction.CallbackContext context) => Log.Add(context.Action.Name + " " + context.Phase.ToString().ToLowerInvariant());
    }
}
