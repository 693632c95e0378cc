/*
 * Drives a private InputSystem by hand so that tests decide what every frame sees. The feeding
 * methods hand a complete device state over and return the rig, so calls chain and end in Step,
 * which runs the update. Feeding alone raises no phases. Warnings and errors from the system
 * collect in lists that tests can inspect.
 */
using Gorvale.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Gorvale.Engine.Tests.Input;

/// <summary>A hand-fed input system: set what the devices hold, then step a frame.</summary>
internal sealed class InputRig
{
    /// <summary>
    /// MouseState is a full snapshot, so position, button and wheel total are remembered here and
    /// sent again when only one of them changes.
    /// </summary>
    private Point _mouse;
    private bool _left;
    private int _scroll;

    public InputRig()
    {
        // Property initialisers run before the constructor body, so the system and both lists
        // already exist here.
        System.Warning = Warnings.Add;
        System.Error = Errors.Add;
    }

    public InputSystem System { get; } = new();

    public InputDevices Devices => System.Devices;

    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    public InputActionAsset Load(string json) => InputActionAsset.FromJson(json, System);

    public InputRig Mouse(int x, int y, bool? left = null, int scroll = 0)
    {
        _mouse = new Point(x, y);
        _left = left ?? _left;
        // The argument is the movement for this call, while the device expects a running total;
        // 120 twice sends 240.
        _scroll += scroll;
        FeedMouse();
        return this;
    }

    public InputRig Left(bool down)
    {
        _left = down;
        FeedMouse();
        return this;
    }

    public InputRig Keys(params Keys[] down)
    {
        // Replaces the whole keyboard: keys not listed are up, and a call without arguments
        // releases all of them.
        Devices.Keyboard.SetState(new KeyboardState(down));
        return this;
    }

    /// <summary>Fingers as (id, x, y); fingers not listed are lifted.</summary>
    public InputRig Touches(params (int Id, float X, float Y)[] fingers)
    {
        var locations = new TouchLocation[fingers.Length];
        for (var i = 0; i < fingers.Length; i++)
        {
            // Every finger is given as Moved, new ones too, so the touchscreen has to tell landing
            // and lifting from which ids are present.
            locations[i] = new TouchLocation(fingers[i].Id, TouchLocationState.Moved, new Vector2(fingers[i].X, fingers[i].Y));
        }
        Devices.Touchscreen.SetState(new TouchCollection(locations));
        return this;
    }

    public InputRig Step()
    {
        System.Update();
        return this;
    }

    /// <summary>Logs every phase of the actions as "Name.phase".</summary>
    public static List<string> Record(params InputAction[] actions)
    {
        var log = new List<string>();
        foreach (var action in actions)
        {
            action.started += c => log.Add(c.Action.Name + ".started");
            action.performed += c => log.Add(c.Action.Name + ".performed");
            action.canceled += c => log.Add(c.Action.Name + ".canceled");
        }
        return log;
    }

    private void FeedMouse()
    {
        var state = _left ? ButtonState.Pressed : ButtonState.Released;
        Devices.Mouse.SetState(new MouseState(_mouse.X, _mouse.Y, _scroll, state, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released));
    }
}
