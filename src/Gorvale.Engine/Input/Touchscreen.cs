using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input.Touch;

namespace Gorvale.Engine.Input;

/// <summary>
/// The touch screen as a fixed row of finger slots. A new finger takes the lowest free slot and keeps it
/// until it lifts, so "touch0" is the first finger down and a second finger never moves it.
/// A slot freed by a lift is not reused before the next update, so its release is always seen.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    public const int TouchCount = 10;

    private readonly TouchControl[] _touches = new TouchControl[TouchCount];
    private readonly int[] _slotId = new int[TouchCount];
    private readonly bool[] _slotDown = new bool[TouchCount];
    private readonly bool[] _slotFreedThisFrame = new bool[TouchCount];
    private readonly bool[] _seen = new bool[TouchCount];
    private readonly Vector2[] _slotPosition = new Vector2[TouchCount];

    public Touchscreen() : base("Touchscreen")
    {
        for (var i = 0; i < TouchCount; i++)
        {
            var name = "touch" + i;
            var position = AddControl(name + "/position", InputControlKind.Vector2);
            var delta = AddControl(name + "/delta", InputControlKind.Vector2);
            var press = AddControl(name + "/press", InputControlKind.Button);
            _touches[i] = new TouchControl(i, position, delta, press);
            _slotId[i] = -1;
        }
        var primary = _touches[0];
        AddAlias("primaryTouch/position", primary.Position);
        AddAlias("primaryTouch/delta", primary.Delta);
        AddAlias("primaryTouch/press", primary.Press);
        // As a pointer, the touch screen is its first finger.
        AddAlias("position", primary.Position);
        AddAlias("delta", primary.Delta);
        AddAlias("press", primary.Press);
    }

    public TouchControl PrimaryTouch => _touches[0];

    public TouchControl Touch(int index) => _touches[index];

    /// <summary>True while a fed (not mouse-driven) finger is down or lifted since the last update.</summary>
    public bool HasRealTouch
    {
        get
        {
            for (var i = 0; i < TouchCount; i++)
            {
                if (_slotId[i] >= 0 || _slotFreedThisFrame[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Feeds the fingers the next update commits. Fingers missing from the collection are lifted.
    /// Calling it again before the update with the same collection changes nothing.
    /// </summary>
    public void SetState(TouchCollection touches)
    {
        Array.Clear(_seen);
        for (var t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            if (touch.State == TouchLocationState.Invalid)
            {
                continue;
            }
            var slot = Array.IndexOf(_slotId, touch.Id);
            if (slot < 0)
            {
                if (touch.State == TouchLocationState.Released)
                {
                    continue;
                }
                slot = FreeSlot();
                if (slot < 0)
                {
                    continue;
                }
                _slotId[slot] = touch.Id;
            }
            _seen[slot] = true;
            _slotPosition[slot] = touch.Position;
            if (touch.State == TouchLocationState.Released)
            {
                Lift(slot);
            }
            else
            {
                _slotDown[slot] = true;
            }
        }
        for (var i = 0; i < TouchCount; i++)
        {
            if (_slotId[i] >= 0 && !_seen[i])
            {
                Lift(i);
            }
        }
    }

    internal override bool MatchesLayout(string layout) =>
        base.MatchesLayout(layout) || layout.Equals("Pointer", StringComparison.OrdinalIgnoreCase);

    internal override void Update() => Update(null);

    /// <summary>With a mouse given and no real finger on the screen, the first slot follows the mouse's left button and position.</summary>
    internal void Update(Mouse? drivingMouse)
    {
        var simulate = drivingMouse != null && !HasRealTouch;
        for (var i = 0; i < TouchCount; i++)
        {
            var touch = _touches[i];
            var down = _slotDown[i];
            var position = _slotPosition[i];
            if (simulate && i == 0)
            {
                down = drivingMouse!.LeftButton.IsPressed;
                position = drivingMouse.Position.Value;
            }
            var wasDown = touch.Press.IsPressed;
            touch.Press.Commit(down);
            touch.Delta.Commit(down && wasDown ? position - touch.Position.Value : Vector2.Zero);
            touch.Position.Commit(position);
            _slotFreedThisFrame[i] = false;
        }
    }

    private int FreeSlot()
    {
        for (var i = 0; i < TouchCount; i++)
        {
            if (_slotId[i] < 0 && !_slotFreedThisFrame[i])
            {
                return i;
            }
        }
        return -1;
    }

    private void Lift(int slot)
    {
        _slotId[slot] = -1;
        _slotDown[slot] = false;
        _slotFreedThisFrame[slot] = true;
    }
}
