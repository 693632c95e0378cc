/*
 * Turns presses, drags and releases into flings of one poop while the level is started. The
 * DragStart action freezes the poop and notes the pointer and camera positions, Update then works
 * out distance, direction and force on each frame of the drag, and the DragEnd action flings with
 * the last force worked out. The handlers share these fields, so a release uses what the latest
 * Update left in them. A separate restart action retries the level once a short wait after Start
 * is over.
 */
using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Input;
using Gorvale.Poops;
using Microsoft.Xna.Framework;

namespace Gorvale.EndGame;

/// <summary>
/// Drag-to-fling for the closing level: every press catches the Apoomination where it is, the pull
/// aims, the release flings it, and it may be caught again at once. The aim is measured as if the
/// scrolling camera had stood still since the press.
/// </summary>
public sealed class EndGameController : Component, IUpdatable
{
    public event Action? onDragStart, onDrag, onDragEnd, onFling;

    public bool canRestart;
    [Setting] public EndLevelManager? endLevelManager;
    [Setting] public Trajectory? trajectory;
    /// <summary>Impulse per world unit of effective drag.</summary>
    [Setting] public float forceStrength = 4f;
    /// <summary>The Apoomination.</summary>
    [Setting] public Poo? poo;
    public bool isDragging;
    public Vector2 startPoint, endPoint, direction, force;
    public float distance;
    [Setting] public float minDrag;
    [Setting] public float maxDistance = 8f;
    public InputControls? inputControls;
    public InputAction? restartPress;
    public Vector3 cameraPositionOnFirstTouch, currentCameraPosition;
    [Setting] public Camera? cam;

    private readonly Action<InputAction.CallbackContext> _restart;
    private readonly Action _dragStart, _dragEnd;
    private PlayerInputComponent? _playerInput;
    private InputAction? _pointerPos;

    public EndGameController()
    {
        _restart = _ => OnRestartPress();
        _dragStart = OnDragStart;
        _dragEnd = OnDragEnd;
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        var game = Context.Game;
        if (game != null)
        {
            // Sensitivity and InvertAim fall back to these same defaults, 1 and inverted, when
            // there is no game.
            game.aimingSensitivity = World.Settings.GetFloat("AimingSensitivity", 1f);
            game.invertAim = World.Settings.GetInt("InvertAim", 1) == 1;
        }
        // Made in Awake because OnEnable takes the restart action from it.
        inputControls = new InputControls(Context.Input, World.Content);
        if (endLevelManager == null) Log.Error("EndGameController: no endLevelManager is set; input is ignored.");
        if (poo == null) Log.Error("EndGameController: no poo is set; there is nothing to fling.");
    }

    protected override void OnEnable()
    {
        if (inputControls == null) return;
        restartPress = inputControls.CameraDrag.RestartPress;
        restartPress.performed += _restart;
        restartPress.Enable();
    }

    protected override void OnDisable()
    {
        if (restartPress == null) return;
        restartPress.performed -= _restart;
        restartPress.Disable();
    }

    protected override void Start()
    {
        // Without an input system no drag handlers are added, and GetPointerPosition falls back to
        // the context's pointer.
        _playerInput = World.GetService<InputSystem>() != null ? GetComponent<PlayerInputComponent>() : null;
        if (_playerInput?.Input != null)
        {
            _playerInput.Input.AddPerformedHandler("DragStart", _dragStart);
            _playerInput.Input.AddPerformedHandler("DragEnd", _dragEnd);
            _pointerPos = _playerInput.Action("PointerPos");
        }
        if (trajectory != null) trajectory.poo = poo;
        // It waits on the ground, not frozen in the air as a poop on the flinger does.
        poo?.ActivateRb();
        StartCoroutine(AllowRestart());
    }

    private IEnumerator AllowRestart()
    {
        yield return Wait.Seconds(2f);
        canRestart = true;
    }

    protected override void OnDestroy()
    {
        if (_playerInput?.Input != null)
        {
            _playerInput.Input.RemovePerformedHandler("DragStart", _dragStart);
            _playerInput.Input.RemovePerformedHandler("DragEnd", _dragEnd);
        }
        inputControls?.Dispose();
    }

    private bool LevelStarted => endLevelManager != null && endLevelManager.levelState == LevelManager.LevelState.started;

    private float Sensitivity => Context.Game?.aimingSensitivity ?? 1f;

    private bool InvertAim => Context.Game?.invertAim ?? true;

    /// <summary>
    /// With no cam set this stays at zero, so the aim gets no correction for scrolling.
    /// </summary>
    private Vector3 CameraPosition
    {
        get
        {
            var p = cam?.Transform.Position ?? Vector2.Zero;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public void OnDragStart()
    {
        if (!LevelStarted || poo == null || poo.heldBySticky || PressIsOnInterface()) return;
        isDragging = true;
        poo.ActivatePower();
        poo.DeactivateRb();
        // Taken at the same moment as startPoint, because UpdateDrag measures both the camera's
        // travel and the pull from this press.
        cameraPositionOnFirstTouch = CameraPosition;
        startPoint = PointerWorld();
        trajectory?.Show();
        onDragStart?.Invoke();
    }

    public void OnDragEnd()
    {
        if (LevelStarted && isDragging) EndDrag();
        // Cleared after EndDrag has used it, so a press released before the next Update counts as
        // a pull of 0 and not as the previous one.
        distance = 0f;
    }

    private void EndDrag()
    {
        isDragging = false;
        // Listeners still see the final distance and force here, while the body is not yet active
        // again.
        onDragEnd?.Invoke();
        var flung = poo;
        if (flung == null) return;
        // The press deactivated the body, so it is made active again before the impulse, and also
        // when the pull was too short to fling.
        flung.ActivateRb();
        Context.Audio.StopSound("Aim");
        if (distance > minDrag)
        {
            flung.Fling(force);
            onFling?.Invoke();
            endLevelManager?.StartRun();
        }
        flung.DisableFling();
        trajectory?.Hide();
        trajectory?.ResetDots(flung.Transform.Position);
        flung.usingPower = false;
        // Flinging was just disabled; only an Apoomination gets it back, which lets it be caught
        // again in flight. Its count rises even when the pull was too short.
        if (flung is Apoomination)
        {
            flung.flingCount += 1;
            flung.EnableFling();
            flung.DeactivatePower();
        }
    }

    public void OnRestartPress()
    {
        if (!canRestart) return;
        // Cleared before the retry, so a second press does not ask for another one.
        canRestart = false;
        endLevelManager?.RetryLevel(false);
    }

    public void Update()
    {
        if (isDragging) UpdateDrag();
    }

    private void UpdateDrag()
    {
        // Raised before the new values are worked out, so listeners read the distance and force of
        // the previous update.
        onDrag?.Invoke();
        currentCameraPosition = CameraPosition;
        var moved = currentCameraPosition - cameraPositionOnFirstTouch;
        // The camera's travel since the press is taken off. If it scrolls 3 units to the right
        // under a still finger, the pointer's world position also moves 3, and the pull stays 0.
        endPoint = PointerWorld() - new Vector2(moved.X, moved.Y);
        distance = Math.Clamp(Vector2.Distance(endPoint, startPoint) * Sensitivity, 0f, maxDistance);
        var delta = InvertAim ? startPoint - endPoint : endPoint - startPoint;
        // Normalizing a zero vector would give NaN, so a pull of no length has no direction.
        direction = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
        // With strength 4 and sensitivity 1, an inverted pull of 3 units to the left gives an
        // impulse of 12 to the right; the cap of 8 limits it to 32.
        force = direction * distance * forceStrength;
        if (poo != null && distance > minDrag)
        {
            trajectory?.Show();
            trajectory?.UpdateDots(poo.Transform.Position, force);
        }
        else
        {
            // The dots are hidden under the same test that makes EndDrag skip the fling, so a
            // visible path means a release will fling.
            trajectory?.Hide();
            if (poo != null) trajectory?.ResetDots(poo.Transform.Position);
        }
        if (poo != null && distance > GameController.ShakeDistance) Context.CameraImpulse.Fire(GameObject, "pull");
    }

    /// <summary>A press on a button or panel of the interface belongs to it, never to an aim.</summary>
    private bool PressIsOnInterface()
    {
        var pointer = World.GetService<Engine.Platform.PointerState>();
        // With no pointer service a press counts as off the interface, and the drag may start.
        return pointer != null && Engine.UI.CanvasRegistry.Of(World).Raycast(pointer.Position) != null;
    }

    public Vector2 GetPointerPosition() => _pointerPos?.ReadValue<Vector2>() ?? Context.Pointer.PointerPosition;

    private Vector2 PointerWorld() => Context.Camera.ScreenToWorld(GetPointerPosition());
}
