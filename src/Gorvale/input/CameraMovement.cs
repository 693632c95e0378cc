using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Input;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Input;

/// <summary>
/// Pans the map sideways by dragging: the grabbed point of the map follows the pointer, and after release
/// the camera glides on and slows down. Only x changes, and it stays between the two bound markers.
/// </summary>
public sealed class CameraMovement : Component, ILateUpdatable
{
    /// <summary>The map's manager (any component of its object that offers <see cref="IPanBlocker"/>).</summary>
    [Setting] public Component? levelSelectManager;
    public Camera? cam;
    public Vector2 dragOrigin;
    public bool dragging;
    public float dragDirection, dragSpeed;
    [Setting] public GameObject? leftBounds, rightBounds;
    /// <summary>How fast the camera follows its target, per second.</summary>
    [Setting] public float dragSmoothness = 12f;
    /// <summary>How fast the glide after release dies away, per second.</summary>
    [Setting] public float dampSmoothness = 3f;
    [Setting] public PlayerInputComponent? playerInput;
    public Vector2 difference;
    public bool cameraMoving;

    private InputAction? _pointerPos, _dragStart, _dragEnd;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start()
    {
        playerInput ??= GetComponent<PlayerInputComponent>();
        if (playerInput?.Input == null || World.GetService<InputSystem>() == null) return;
        _pointerPos = playerInput.Action("PointerPos");
        _dragStart = playerInput.Action("DragStart");
        _dragEnd = playerInput.Action("DragEnd");
    }

    private IPanBlocker? _blocker;

    private bool ConfirmOpen => (_blocker ??= levelSelectManager as IPanBlocker ?? levelSelectManager?.GameObject.GetComponent<IPanBlocker>())?.levelConfirmOpen ?? false;

    /// <summary>The window shape the bound markers were placed for.</summary>
    public const float ReferenceAspect = 16f / 9f;

    /// <summary>
    /// The lowest and highest camera x, in order whichever way round the markers stand. The markers bound a
    /// 16:9 view's centre; a narrower view may go further out, so that its edges reach as far as that view's
    /// did and the first and last markers stay reachable.
    /// </summary>
    public (float Min, float Max) Bounds
    {
        get
        {
            float a = leftBounds?.Transform.Position.X ?? float.NegativeInfinity;
            float b = rightBounds?.Transform.Position.X ?? float.PositiveInfinity;
            var (min, max) = a <= b ? (a, b) : (b, a);
            var camera = cam ?? GetComponent<Camera>();
            if (camera == null) return (min, max);
            var screen = camera.ScreenSize;
            float widen = camera.orthographicSize * (ReferenceAspect - screen.X / MathF.Max(1f, screen.Y));
            return widen > 0 ? (min - widen, max + widen) : (min, max);
        }
    }

    public void InitDragging() => dragging = false;

    public void SetCameraPosition(Vector2 position)
    {
        var (min, max) = Bounds;
        Transform.Position = new Vector2(Math.Clamp(position.X, min, max), position.Y);
    }

    public void LateUpdate()
    {
        if (cam == null) return;
        bool started = _dragStart?.triggered ?? false;
        bool ended = _dragEnd?.triggered ?? false;
        Step(PointerScreen, started, ended, Time.DeltaTime);
    }

    private Vector2 PointerScreen => _pointerPos?.ReadValue<Vector2>() ?? GameContext.Of(World).Pointer.PointerPosition;

    /// <summary>One frame of the pan, given the pointer in screen pixels and this frame's press and release.</summary>
    public void Step(Vector2 pointerScreen, bool dragStarted, bool dragEnded, float frameSeconds)
    {
        if (cam == null) return;
        var p = cam.ScreenToWorld(pointerScreen);
        // A press that the interface takes (a button, the scroll) does not grab the map.
        bool overUI = World.GetService<EventSystem>() is { IsPointerOverUI: true };
        if (dragStarted && !ConfirmOpen && !overUI)
        {
            dragging = true;
            cameraMoving = true;
            dragOrigin = p;
        }
        if (dragEnded && !ConfirmOpen && dragging) dragging = false;
        if (dragging) difference = dragOrigin - p;
        else difference = Vector2.Lerp(difference, Vector2.Zero, Math.Clamp(dampSmoothness * frameSeconds, 0f, 1f));
        if (difference.LengthSquared() < 1e-10f) return;
        var (min, max) = Bounds;
        var pos = Transform.Position;
        float targetX = Math.Clamp(pos.X + difference.X, min, max);
        float t = Math.Clamp(frameSeconds * dragSmoothness, 0f, 1f);
        Transform.Position = new Vector2(pos.X + (targetX - pos.X) * t, pos.Y);
    }
}
