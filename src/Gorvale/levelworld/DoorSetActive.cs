using Gorvale.Engine.Scenes;

namespace Gorvale.LevelWorld;

/// <summary>A test door that snaps between open (180°) and closed (90°).</summary>
public class DoorSetActive : Component, IDoor
{
    public bool isOpen;

    public void OpenDoor() => Transform.Rotation = 180f;

    public void CloseDoor() => Transform.Rotation = 90f;

    public void ToggleDoor()
    {
        bool wasOpen = isOpen;
        isOpen = !isOpen;
        if (wasOpen) CloseDoor();
        else OpenDoor();
    }
}
