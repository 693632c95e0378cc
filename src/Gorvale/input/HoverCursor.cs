using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;

namespace Gorvale.Input;

/// <summary>
/// Picks the cursor picture each frame: a pointing hand over a button or anything on the map that can be
/// clicked, a grabbing hand while the map is dragged, an open hand over the draggable map, and the
/// system arrow once the screen goes away.
/// </summary>
public sealed class HoverCursor : Component, ILateUpdatable
{
    [Setting] public CursorManager? pointCursor;
    [Setting] public CursorManager? openCursor;
    [Setting] public CursorManager? grabCursor;
    [Setting] public CameraMovement? cameraMovement;
    [Setting] public Camera? cam;

    private CursorManager? _shown;

    public void LateUpdate()
    {
        var next = Choose();
        if (next == _shown) return;
        _shown = next;
        if (next != null) next.SetCursor();
        else CursorPicture.Of(World).Reset();
    }

    private CursorManager? Choose()
    {
        if (cameraMovement is { dragging: true } && grabCursor != null) return grabCursor;
        var events = World.GetService<EventSystem>();
        if (events != null && events.IsPointerOverUI)
            return events.HoveredGraphic?.GetComponentInParent<Selectable>() is { } s && s.IsInteractable() ? pointCursor : null;
        if (cam != null)
        {
            var p = cam.ScreenToWorld(World.GetService<PointerState>()?.Position ?? GameContext.Of(World).Pointer.PointerPosition);
            if (World.Physics.OverlapPoint(p) != null) return pointCursor;
        }
        return openCursor;
    }

    protected override void OnDisable()
    {
        _shown = null;
        CursorPicture.Of(World).Reset();
    }
}
