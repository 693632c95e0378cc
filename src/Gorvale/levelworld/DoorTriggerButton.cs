using Gorvale.Context;
using Gorvale.Engine.Input;
using Gorvale.Engine.Scenes;
using Keys = Microsoft.Xna.Framework.Input.Keys;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>Test keys: F opens the door, G closes it. Reads the keyboard directly.</summary>
public class DoorTriggerButton : Component, IUpdatable
{
    [Setting] public GameObject? door;
    public IDoor? doorA;
    /// <summary>The keyboard read; the default input system's when not set.</summary>
    public Keyboard? keyboard;

    protected override void Awake() => doorA = door?.GetComponent<IDoor>();

    public void Update()
    {
        var keys = keyboard ?? GameContext.Of(World).Input.Devices.Keyboard;
        if (keys.WasKeyPressedThisFrame(Keys.F)) doorA?.OpenDoor();
        if (keys.WasKeyPressedThisFrame(Keys.G)) doorA?.CloseDoor();
    }
}
