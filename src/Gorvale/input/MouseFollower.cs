/*
 * Places its object at the pointer's world position on every update, using an action looked up
 * once in Start.
 */
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;

namespace Gorvale.Input;

/// <summary>Keeps its object under the pointer (a pointer effect, say).</summary>
public sealed class MouseFollower : Component, IUpdatable
{
    [Setting] public PlayerInputComponent? playerInput;
    [Setting] public Camera? cam;

    private InputAction? _pointerPos;

    protected override void Start()
    {
        playerInput ??= GetComponent<PlayerInputComponent>();
        // Action dereferences Input, which stays null until that component's Awake has run.
        if (playerInput?.Input != null && World.GetService<InputSystem>() != null) _pointerPos = playerInput.Action("PointerPos");
    }

    public void Update()
    {
        if (cam == null) return;
        // The fallback applies only when the action is null; a (0, 0) reading is used as is.
        var screen = _pointerPos?.ReadValue<Microsoft.Xna.Framework.Vector2>() ?? GameContext.Of(World).Pointer.PointerPosition;
        Transform.Position = cam.ScreenToWorld(screen);
    }
}
