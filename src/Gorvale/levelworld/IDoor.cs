namespace Gorvale.LevelWorld;

/// <summary>A door the test keys can drive.</summary>
public interface IDoor
{
    void OpenDoor();
    void CloseDoor();
    void ToggleDoor();
}
