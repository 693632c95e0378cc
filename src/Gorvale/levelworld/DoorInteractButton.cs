/*
 * Polls the keyboard each frame and, on the frame E goes down, gathers the colliders in a circle
 * and toggles the doors among them. The circle is centred on referencePoint, or on this object
 * when none is set.
 */
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Keys = Microsoft.Xna.Framework.Input.Keys;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>Test key E toggles every door within reach of a reference point.</summary>
public class DoorInteractButton : Component, IUpdatable
{
    [Setting] public GameObject? referencePoint;
    [Setting] public float poopWhetherButtonPressedRadius = 2f;
    public Keyboard? keyboard;

    private readonly List<Collider> _hits = new();

    public void Update()
    {
        var keys = keyboard ?? GameContext.Of(World).Input.Devices.Keyboard;
        if (!keys.WasKeyPressedThisFrame(Keys.E)) return;
        var at = (referencePoint ?? GameObject).Transform.Position;
        _hits.Clear();
        World.Physics.OverlapCircle(at, poopWhetherButtonPressedRadius, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            Log.Info("DoorInteractButton: " + _hits[i].GameObject.Name);
            // The door must sit on the collider's own object; other hits are logged and passed
            // over.
            _hits[i].GameObject.GetComponent<IDoor>()?.ToggleDoor();
        }
        _hits.Clear();
    }
}
