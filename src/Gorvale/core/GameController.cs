using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Input;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Input;
using Gorvale.Poops;
using Gorvale.Services;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// Turns a drag into a fling of the active poop, slingshot style: press starts aiming, the pull sets
/// direction and strength, release flings. Input arrives through <see cref="OnDragStart"/>,
/// <see cref="OnDragEnd"/>, <see cref="OnRestartPress"/> and <see cref="OnSelectCard"/>; the pointer is read
/// from the world's <see cref="GameServices.Pointer"/> and converted by <see cref="GameServices.Camera"/>.
/// The keys and the gamepad aim too ("Aim" actions): the arrows turn the aim and lengthen or shorten the
/// pull, faster the longer they are held; the left stick points the pull itself; Space, Enter, the south
/// button or the right trigger fling; the shoulders switch cards. They stand aside while the interface
/// holds the focus (a menu or a panel is open).
/// </summary>
public sealed class GameController : Component, IUpdatable
{
    public const string AimCancelTag = "AimCancel";
    /// <summary>Pull length (world units) above which the camera shakes while aiming.</summary>
    public const float ShakeDistance = 4f;
    /// <summary>Turning of the aim under the keys: one tap's step in degrees, then degrees per second from a start to a top speed.</summary>
    public const float KeyTurnStep = 1f, KeyTurnSpeed = 30f, KeyTurnTopSpeed = 150f;
    /// <summary>Pull under the keys: one tap's step in metres, then metres per second from a start to a top speed.</summary>
    public const float KeyPullStep = 0.1f, KeyPullSpeed = 1f, KeyPullTopSpeed = 5f;
    /// <summary>Seconds a key is held before it moves at top speed.</summary>
    public const float KeyAcceleration = 1f;
    /// <summary>How far the stick must lean before it aims.</summary>
    public const float StickDeadZone = 0.25f;
    /// <summary>A lean falling faster than this per frame is the stick let go: the aim stays as it was.</summary>
    public const float StickRelease = 0.12f;

    public event Action? onDragStart, onDrag, beforeDragEnd, onDragEnd, dragCancel, dragCancelEnter, dragCancelExit, onFling, onNutJobSecondFling, onPoopRemove;
    /// <summary>An aim given up with Escape or the east button (the keys' way of dropping it on the flinger).</summary>
    public event Action? aimCancelled;

    public bool canRestart;
    public float timePassedSinceFirstFling;
    /// <summary>The flinger the poops sit on.</summary>
    [Setting(Required = true)] public Bum? bum;
    [Setting(Required = true)] public LevelManager? levelManager;
    [Setting(Required = true)] public PoopManager? poopManager;
    [Setting] public Trajectory? trajectory;
    /// <summary>Impulse per world unit of effective drag.</summary>
    [Setting] public float forceStrength = 4f;
    public Poo? poo;
    public bool isDragging;
    public bool isOnCancel;
    public Vector2 startPoint, endPoint;
    public Vector2 direction;
    public Vector2 force;
    public bool firstFlingComplete;
    /// <summary>Effective drag length, world units.</summary>
    public float distance;
    [Setting] public float minDrag;
    [Setting] public float maxDistance = 8f;
    /// <summary>The aim of the keys and the stick is the one in progress (not the pointer's).</summary>
    public bool keyAiming;
    /// <summary>The keys' aim: the direction of the fling in degrees (0 right, 90 up) and the pull, metres; kept between flings.</summary>
    public float keyAimAngle = 45f, keyAimPull = 3f;

    /// <summary>Own action wrapper for the keyboard short-cuts.</summary>
    public InputControls? inputControls;
    public InputAction? restartPress, selectCard1, selectCard2, selectCard3;
    private InputAction? _steer, _stick, _fling, _nextCard, _previousCard;
    private float _turnHeld, _pullHeld, _lastLean;

    /// <summary>
    /// Reused for each overlap query to spare an allocation per frame; emptied after use so it
    /// holds no colliders of a closed scene.
    /// </summary>
    private readonly List<Collider> _hits = new();
    private readonly Action<int> _setActivePoop;
    private readonly Action<InputAction.CallbackContext> _restart, _card1, _card2, _card3;
    private readonly Action _dragStart, _dragEnd;
    private PlayerInputComponent? _playerInput;
    private InputAction? _pointerPos;

    public GameController()
    {
        _setActivePoop = SetActivePoop;
        _restart = _ => OnRestartPress();
        // The wrappers are stored in fields because OnDisable has to remove the very delegates
        // that OnEnable added.
        _card1 = _ => OnSelectCard(0);
        _card2 = _ => OnSelectCard(1);
        _card3 = _ => OnSelectCard(2);
        _dragStart = OnDragStart;
        _dragEnd = OnDragEnd;
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        Context.Serve(this);
        if (levelManager == null) Log.Error("GameController: no LevelManager; input is ignored.");
        if (poopManager == null) Log.Error("GameController: no PoopManager; there is nothing to fling.");
        var game = Context.Game;
        if (game != null)
        {
            game.aimingSensitivity = World.Settings.GetFloat("AimingSensitivity", 1f);
            game.invertAim = World.Settings.GetInt("InvertAim", 1) == 1;
        }
        inputControls = new InputControls(Context.Input, World.Content);
    }

    protected override void OnEnable()
    {
        if (inputControls == null) return;
        var map = inputControls.CameraDrag;
        restartPress = map.RestartPress;
        selectCard1 = map.SelectCard1;
        selectCard2 = map.SelectCard2;
        selectCard3 = map.SelectCard3;
        restartPress.performed += _restart;
        selectCard1.performed += _card1;
        selectCard2.performed += _card2;
        selectCard3.performed += _card3;
        restartPress.Enable();
        selectCard1.Enable();
        selectCard2.Enable();
        selectCard3.Enable();
        var aim = inputControls.asset.FindActionMap("Aim", throwIfNotFound: true)!;
        _steer = aim.FindAction("Steer", true)!;
        _stick = aim.FindAction("Stick", true)!;
        _fling = aim.FindAction("Fling", true)!;
        _nextCard = aim.FindAction("NextCard", true)!;
        _previousCard = aim.FindAction("PreviousCard", true)!;
        foreach (var a in aim.Actions) if (a != aim.FindAction("Hint")) a.Enable();
    }

    protected override void OnDisable()
    {
        if (restartPress == null) return;
        restartPress.performed -= _restart;
        selectCard1!.performed -= _card1;
        selectCard2!.performed -= _card2;
        selectCard3!.performed -= _card3;
        restartPress.Disable();
        selectCard1.Disable();
        selectCard2.Disable();
        selectCard3.Disable();
        _steer?.ActionMap.Disable();
    }

    protected override void Start()
    {
        // With real (or scripted) devices the drag comes from the player-input component; a world
        // without an input system (rule tests) drives the seam methods and the services' pointer itself.
        _playerInput = World.GetService<InputSystem>() != null ? GetComponent<PlayerInputComponent>() : null;
        if (_playerInput?.Input != null)
        {
            _playerInput.Input.AddPerformedHandler("DragStart", _dragStart);
            _playerInput.Input.AddPerformedHandler("DragEnd", _dragEnd);
            // Stays null without a player-input component; GetPointerPosition then reads the
            // pointer of the services instead.
            _pointerPos = _playerInput.Action("PointerPos");
        }
        Context.PoopQueue.ActivePoopChanged += _setActivePoop;
        StartCoroutine(AllowRestart());
    }

    private IEnumerator AllowRestart()
    {
        // Restart is refused for the first two seconds after Start, and again after each accepted
        // press, since OnRestartPress clears the flag.
        yield return Wait.Seconds(2f);
        canRestart = true;
    }

    protected override void OnDestroy()
    {
        Context.Withdraw(this);
        Context.PoopQueue.ActivePoopChanged -= _setActivePoop;
        if (_playerInput?.Input != null)
        {
            _playerInput.Input.RemovePerformedHandler("DragStart", _dragStart);
            _playerInput.Input.RemovePerformedHandler("DragEnd", _dragEnd);
        }
        inputControls?.Dispose();
    }

    private bool LevelStarted => levelManager != null && levelManager.levelState == LevelManager.LevelState.started;

    private float Sensitivity => Context.Game?.aimingSensitivity ?? 1f;

    private bool InvertAim => Context.Game?.invertAim ?? true;

    // ---- input seam ----------------------------------------------------------------------

    /// <summary>The pointer (or first touch) was pressed.</summary>
    public void OnDragStart()
    {
        if (replaying || !LevelStarted || poo == null || poo.heldBySticky || PressIsOnInterface()) return;
        keyAiming = false;
        BeginAim(PointerWorld());
    }

    private void BeginAim(Vector2 start)
    {
        isDragging = true;
        if (poo!.flingCount == 1) poo.ActivatePower();
        poo.DeactivateRb();
        startPoint = start;
        trajectory?.Show();
        if (poo.flingCount == 0) bum?.PlayAim();
        onDragStart?.Invoke();
    }

    /// <summary>The pointer was released.</summary>
    public void OnDragEnd()
    {
        if (replaying) return;
        beforeDragEnd?.Invoke();
        if (LevelStarted && isDragging) EndDrag();
        distance = 0f;
    }

    public void OnRestartPress()
    {
        if (!canRestart) return;
        canRestart = false;
        levelManager?.RetryLevel(false);
    }

    /// <summary>Card key 1..3 as index 0..2.</summary>
    public void OnSelectCard(int index)
    {
        if (isDragging || replaying) return;
        poopManager?.SelectDifferentPoop(index);
    }

    /// <summary>
    /// Whether the press landed on the interface (a card, a button, a panel): those presses belong to the
    /// interface and never start an aim. Read from the pointer the host feeds, in screen pixels.
    /// </summary>
    private bool PressIsOnInterface()
    {
        var pointer = World.GetService<Engine.Platform.PointerState>();
        // Without a pointer service no press counts as on the interface, so aiming still works in
        // a world driven by calls alone.
        return pointer != null && Engine.UI.CanvasRegistry.Of(World).Raycast(pointer.Position) != null;
    }

    /// <summary>The pointer position in screen pixels, as the input delivers it.</summary>
    public Vector2 GetPointerPosition() => _pointerPos?.ReadValue<Vector2>() ?? Context.Pointer.PointerPosition;

    private Vector2 PointerWorld() => keyAiming ? KeyAimEnd() : Context.Camera.ScreenToWorld(GetPointerPosition());

    // Where a pointer would be to pull this aim: the pull's length before sensitivity, behind the poop for a slingshot pull.
    private Vector2 KeyAimEnd()
    {
        float a = MathHelper.ToRadians(keyAimAngle);
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (keyAimPull / MathF.Max(Sensitivity, 0.01f));
        return InvertAim ? startPoint - d : startPoint + d;
    }

    /// <summary>The interface holds the keys' focus (a menu, a panel or a question is open).</summary>
    private bool KeysBelongToInterface => Engine.UI.FocusNavigator.Of(World).Focused != null;

    private void UpdateKeyAim()
    {
        if (_steer == null || !_steer.Enabled || !LevelStarted || poo == null || KeysBelongToInterface) return;
        if (!isDragging)
        {
            if (_nextCard!.WasPressedThisFrame()) StepCard(1);
            else if (_previousCard!.WasPressedThisFrame()) StepCard(-1);
        }
        var steer = _steer.ReadValue<Vector2>();
        var stick = _stick!.ReadValue<Vector2>();
        bool stickAims = stick.Length() >= StickDeadZone;
        bool fling = _fling!.WasPressedThisFrame();
        if (!isDragging)
        {
            // Any aiming key raises the aim where it was left; the fling key needs an aim on show first.
            if (steer == Vector2.Zero && !stickAims && !fling) return;
            if (poo.heldBySticky) return;
            keyAiming = true;
            _turnHeld = _pullHeld = 0f;
            BeginAim(poo.Transform.Position);
            fling = false;
        }
        if (!keyAiming) return;
        float dt = Time.UnscaledDeltaTime;
        keyAimAngle += -MathF.Sign(steer.X) * Held(ref _turnHeld, steer.X != 0f, dt, KeyTurnStep, KeyTurnSpeed, KeyTurnTopSpeed);
        keyAimPull += MathF.Sign(steer.Y) * Held(ref _pullHeld, steer.Y != 0f, dt, KeyPullStep, KeyPullSpeed, KeyPullTopSpeed);
        // A stick let go springs back in a frame or two: that fall is the hand leaving, not a shorter pull.
        float lean = stick.Length();
        bool springingBack = lean < _lastLean - StickRelease;
        _lastLean = lean;
        if (stickAims && !springingBack)
        {
            // The stick is the pull: leaning it further pulls harder; with a slingshot pull the poop flies the other way.
            var towards = Vector2.Normalize(stick);
            var flight = InvertAim ? -towards : towards;
            keyAimAngle = MathHelper.ToDegrees(MathF.Atan2(flight.Y, flight.X));
            keyAimPull = maxDistance * Math.Clamp((lean - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
        }
        keyAimAngle = ((keyAimAngle + 180f) % 360f + 360f) % 360f - 180f;
        keyAimPull = Math.Clamp(keyAimPull, 0f, maxDistance);
        if (fling) OnDragEnd();
    }

    // A tap moves one step; held, the key speeds up from its start speed to its top speed over KeyAcceleration.
    private static float Held(ref float heldFor, bool down, float dt, float step, float speed, float topSpeed)
    {
        if (!down) { heldFor = 0f; return 0f; }
        bool first = heldFor == 0f;
        heldFor += MathF.Max(dt, 1e-6f);
        if (first) return step;
        return (speed + (topSpeed - speed) * Math.Clamp(heldFor / KeyAcceleration, 0f, 1f)) * dt;
    }

    private void StepCard(int step)
    {
        if (poopManager == null) return;
        int cards = Math.Min(poopManager.spawnedPoops.Count, 3);
        if (cards < 2) return;
        int at = Math.Clamp(poopManager.activeIndex, 0, cards - 1);
        OnSelectCard(((at + step) % cards + cards) % cards);
    }

    /// <summary>Escape while aiming gives the aim up instead of pausing; true when there was one.</summary>
    public bool CancelAim()
    {
        if (replaying || !isDragging || !LevelStarted) return false;
        CancelByPlayer();
        aimCancelled?.Invoke();
        return true;
    }

    // ---- per frame -----------------------------------------------------------------------

    public void Update()
    {
        replaySource?.AfterPhysics();
        if (!replaying) UpdateKeyAim();
        if (isDragging) UpdateDrag();
        if (firstFlingComplete) timePassedSinceFirstFling += Time.DeltaTime;
    }

    private void UpdateDrag()
    {
        onDrag?.Invoke();
        if (replaying)
        {
            // A watched play shows the pull it is about to make; nobody's pointer moves it.
            if (poo != null) trajectory?.UpdateDots(poo.Transform.Position, _replayForce);
            return;
        }
        endPoint = PointerWorld();
        distance = Math.Clamp(Vector2.Distance(endPoint, startPoint) * Sensitivity, 0f, maxDistance);
        var delta = InvertAim ? startPoint - endPoint : endPoint - startPoint;
        direction = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
        force = direction * distance * forceStrength;
        if (poo != null && distance > minDrag)
        {
            trajectory?.Show();
            trajectory?.UpdateDots(poo.Transform.Position, force);
        }
        else
        {
            trajectory?.Hide();
            if (poo != null) trajectory?.ResetDots(poo.Transform.Position);
        }
        if (poo != null && distance > ShakeDistance) Context.CameraImpulse.Fire(GameObject, "pull");

        bool onCancel = PointerOnCancelArea();
        if (onCancel && !isOnCancel)
        {
            isOnCancel = true;
            dragCancelEnter?.Invoke();
        }
        else if (!onCancel && isOnCancel)
        {
            isOnCancel = false;
            dragCancelExit?.Invoke();
        }
    }

    private bool PointerOnCancelArea()
    {
        if (keyAiming) return false;
        var pointer = World.GetService<Engine.Platform.PointerState>();
        if (pointer != null && Core.CancelDrag.Holds(Engine.UI.CanvasRegistry.Of(World).Raycast(pointer.Position)?.GameObject)) return true;
        _hits.Clear();
        World.Physics.OverlapCircle(PointerWorld(), 0.001f, _hits);
        bool found = false;
        for (int i = 0; i < _hits.Count && !found; i++) found = _hits[i].CompareTag(AimCancelTag);
        _hits.Clear();
        return found;
    }

    private void EndDrag(bool? onCancelArea = null)
    {
        bool cancel = onCancelArea ?? PointerOnCancelArea();
        if (!replaying) onRelease?.Invoke(cancel);
        isDragging = false;
        onDragEnd?.Invoke();
        if (cancel) { CancelDrag(); return; }
        keyAiming = false;
        var flung = poo;
        if (flung == null) return;
        if (distance <= minDrag) { CancelDrag(); return; }

        flung.ActivateRb();
        flung.Fling(force);
        Context.Audio.StopSound("Aim");
        if (distance > maxDistance - 0.5f)
        {
            levelManager?.AddAchievement("VELOSHITY");
            if (!replaying) Context.Platform.UnlockAchievement(AchievementIds.achievement_with_haste);
        }
        // A kind with more than one fling is caught again after the first; only the first counts as a throw.
        if (flung.flingCount > 0)
            onNutJobSecondFling?.Invoke();
        else
        {
            onFling?.Invoke();
            bum?.PlayPoop();
            poopManager?.AddToShootOrder(flung);
            int flungCount = poopManager?.shootOrder.Count ?? 0;
            if (flungCount == 1) firstFlingComplete = true;
            bool chilli = flungCount == 3 && timePassedSinceFirstFling <= 1f;
            if (chilli) levelManager?.AddAchievement("CHILLI CON CARNE");
            // A watched play's throws were counted when they were made.
            if (!replaying)
            {
                var platform = Context.Platform;
                platform.IncrementAchievement(AchievementIds.achievement_bungle_flinger, 1);
                platform.IncrementAchievement(AchievementIds.achievement_journeyman_flinger, 1);
                platform.IncrementAchievement(AchievementIds.achievement_artisan_flinger, 1);
                platform.IncrementAchievement(AchievementIds.achievement_expert_flinger, 1);
                if (chilli) platform.UnlockAchievement(AchievementIds.achievement_fiery_farts);
            }
        }
        flung.DisableFling();
        trajectory?.Hide();
        trajectory?.ResetDots(flung.Transform.Position);
        flung.usingPower = false;
        if (flung.FlingsAllowed > 1)
        {
            flung.flingCount += 1;
            if (flung.flingCount < flung.FlingsAllowed) flung.EnableFling();
            else
            {
                flung.DeactivatePower();
                RemovePoop();
                SpawnNextPoop();
            }
        }
        else
        {
            RemovePoop();
            SpawnNextPoop();
        }
        dragCancelExit?.Invoke();
        dragCancel?.Invoke();
    }

    // ---- a watched play ------------------------------------------------------------------

    /// <summary>A recorded play drives the flinger: the player's devices are ignored (pausing still works).</summary>
    public bool replaying;

    /// <summary>Told at the start of every update, after the frame's physics, so a watched play's decisions land where they were made.</summary>
    public IReplaySource? replaySource;

    private Vector2 _replayForce;

    /// <summary>A recorded aim begins on the poop on the flinger; <paramref name="upcoming"/> is the pull it will end with, for the dots.</summary>
    public void ReplayAim(Vector2 upcoming)
    {
        if (!LevelStarted || poo == null || poo.heldBySticky) return;
        _replayForce = upcoming;
        isDragging = true;
        if (poo.flingCount == 1) poo.ActivatePower();
        poo.DeactivateRb();
        startPoint = poo.Transform.Position;
        trajectory?.Show();
        if (poo.flingCount == 0) bum?.PlayAim();
        onDragStart?.Invoke();
    }

    /// <summary>A recorded release: the pull exactly as it was made, and whether it was let go over the cancel area.</summary>
    public void ReplayRelease(Vector2 recordedForce, float recordedDistance, bool onCancelArea)
    {
        beforeDragEnd?.Invoke();
        if (LevelStarted && isDragging)
        {
            force = recordedForce;
            distance = recordedDistance;
            direction = force.LengthSquared() > 0f ? Vector2.Normalize(force) : Vector2.Zero;
            EndDrag(onCancelArea);
        }
        distance = 0f;
    }

    /// <summary>
    /// The player gave up the aim (the cancel button, a key, a lesson that wanted another pull). Game rules
    /// that drop an aim call <see cref="CancelDrag"/> itself, and do so again when the play is watched.
    /// </summary>
    public void CancelByPlayer()
    {
        if (replaying) return;
        playerCancel?.Invoke();
        CancelDrag();
    }

    /// <summary>The player let go while aiming: true when over the cancel area. Not raised while a play is watched.</summary>
    public event Action<bool>? onRelease;

    /// <summary>The player gave up an aim other than by letting go over the cancel area. Not raised while a play is watched.</summary>
    public event Action? playerCancel;

    public void ReplayCard(int index) => poopManager?.SelectDifferentPoop(index);

    // ---- operations ----------------------------------------------------------------------

    /// <summary>Abandons the current aim; a first aim leaves the poop frozen on the flinger and flingable.</summary>
    public void CancelDrag()
    {
        dragCancelExit?.Invoke();
        isOnCancel = false;
        isDragging = false;
        keyAiming = false;
        distance = 0f;
        trajectory?.Hide();
        if (poo != null)
        {
            trajectory?.ResetDots(poo.Transform.Position);
            if (poo.flingCount > 0)
            {
                // Giving up a later fling drops the poop: its flings are used up.
                var dropped = poo;
                dropped.flingCount = dropped.FlingsAllowed;
                dropped.ActivateRb();
                dropped.FallDown();
                dropped.usingPower = false;
                dropped.DeactivatePower();
                RemovePoop();
                SpawnNextPoop();
            }
        }
        bum?.PlayAimOnce();
        dragCancel?.Invoke();
    }

    public void RemovePoop()
    {
        // Listeners run before the poop leaves the manager's list, so they can still find it
        // there.
        onPoopRemove?.Invoke();
        poopManager?.RemovePoopFromList();
    }

    public void SpawnNextPoop() => poopManager?.EnablePoop(-1, false);

    public Poo? GetActivePoop() => poo;

    public void SetActivePoop(int index)
    {
        // An index outside the list, such as -1, means no active poop; OnDragStart then refuses
        // each press until a valid index arrives.
        if (poopManager == null || index < 0 || index >= poopManager.spawnedPoops.Count) { poo = null; return; }
        var go = poopManager.spawnedPoops[index];
        poo = go.IsDestroyed ? null : go.GetComponent<Poo>();
    }
}
