/*
 * Swings a door in answer to its trigger's ButtonStateChanged event: true opens it, false closes
 * it. Awake finds the door and subscribes, and OnDestroy unsubscribes. The isOpen flag records the
 * last request and changes as the swing starts, not when it ends.
 */
using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>A door that swings open when its button is pressed and, for a hold button, closes when released.</summary>
public class Mechanism : Component
{
    [Setting] public MechanismTrigger? mechanismTrigger;
    /// <summary>The child "Door".</summary>
    public GameObject? door;
    public bool isOpen;
    [Setting] public bool clockwise = true;

    private readonly Action<bool> _toggle;

    public Mechanism() { _toggle = ToggleDoor; }

    protected override void Awake()
    {
        door = Transform.Find("Door")?.GameObject;
        if (door == null) Log.Warning(this + ": no child \"Door\"; the mechanism moves nothing.");
        if (mechanismTrigger != null) mechanismTrigger.ButtonStateChanged += _toggle;
    }

    protected override void OnDestroy()
    {
        if (mechanismTrigger != null) mechanismTrigger.ButtonStateChanged -= _toggle;
    }

    public void OpenDoor()
    {
        // The trigger raises true for each pressing poop that enters, so a second one must not
        // replay the sound and the swing.
        if (isOpen) return;
        door?.Transform.TweenRotation(clockwise ? -90f : 90f, 0.5f).SetEase(Ease.InOutBack);
        GameContext.Of(World).Audio.PlaySFX("MechanismOpen", 0f, 0f);
        isOpen = true;
    }

    public void CloseDoor()
    {
        if (!isOpen) return;
        GameContext.Of(World).Audio.PlaySFX("MechanismClose", 0f, 0f);
        // Zero is the closed pose whichever way the door opened, so clockwise plays no part here.
        door?.Transform.TweenRotation(0f, 0.5f).SetEase(Ease.InOutBack);
        isOpen = false;
    }

    public void ToggleDoor(bool state)
    {
        if (state) OpenDoor();
        else CloseDoor();
    }
}
