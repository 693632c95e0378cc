using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>
/// Teaches the fling: start the drag in the marked area, pull back far enough, release; then that a
/// drag may start anywhere, and that releasing over the flinger cancels. Drags that do not follow the
/// screen's instruction are cancelled before they can fling. An aim of the keys or the gamepad starts on the
/// flinger, so it counts as started in the area, and Escape is its way of cancelling.
/// </summary>
public sealed class TutorialAiming : TutorialScreens
{
    public const string DraggableAreaName = "DraggableArea";
    public const string AimCancelTag = "AimCancel";

    [Setting] public GameObject? s_StartDrag;
    [Setting] public GameObject? s_EndDrag;
    [Setting] public GameObject? s_AimAnywhere;
    [Setting] public GameObject? s_DragAgain;
    [Setting] public GameObject? s_CancelDrag;
    [Setting] public GameObject? s_Final;
    /// <summary>The outline of the area drags must start in, shown while a screen asks for that.</summary>
    [Setting] public GameObject? dragFrame;
    public int step;
    public int flingCount;
    public GameController? gameController;

    private readonly List<Collider> _hits = new();
    private Action? _onDragStart, _beforeDragEnd, _onFling, _onAimCancelled, _onPoopRemove;

    protected override IEnumerable<GameObject?> Screens => new[] { s_StartDrag, s_EndDrag, s_AimAnywhere, s_DragAgain, s_CancelDrag, s_Final };

    protected override void Start()
    {
        gameController = GameContext.Of(World).Controller;
        if (gameController == null) return;
        _onDragStart = OnDragStart;
        _beforeDragEnd = BeforeDragEnd;
        _onFling = () => flingCount++;
        _onAimCancelled = OnAimCancelled;
        _onPoopRemove = OnPoopRemove;
        gameController.onDragStart += _onDragStart;
        gameController.aimCancelled += _onAimCancelled;
        gameController.beforeDragEnd += _beforeDragEnd;
        gameController.onFling += _onFling;
        gameController.onPoopRemove += _onPoopRemove;
    }

    protected override void OnDestroy()
    {
        if (gameController == null || _onDragStart == null) return;
        gameController.onDragStart -= _onDragStart;
        gameController.aimCancelled -= _onAimCancelled;
        gameController.beforeDragEnd -= _beforeDragEnd;
        gameController.onFling -= _onFling;
        gameController.onPoopRemove -= _onPoopRemove;
    }

    public override void StartTutorial()
    {
        step = 0;
        Show(s_StartDrag);
    }

    protected override void OnShown(GameObject? screen) => dragFrame?.SetActive(screen != null && (screen == s_StartDrag || screen == s_DragAgain));

    private bool Active => Holder is { Running: true };

    /// <summary>True when one of the colliders under the pointer belongs to the named object (or, for the cancel area, carries its tag).</summary>
    public bool PointerOn(string name)
    {
        if (gameController == null) return false;
        var at = GameContext.Of(World).Camera.ScreenToWorld(gameController.GetPointerPosition());
        _hits.Clear();
        World.Physics.OverlapCircle(at, 0.01f, _hits);
        foreach (var c in _hits)
            if (c.GameObject.Name == name || (name == AimCancelTag && c.CompareTag(AimCancelTag))) return true;
        return false;
    }

    private bool StartedInArea => gameController!.keyAiming || PointerOn(DraggableAreaName);

    private void OnAimCancelled()
    {
        if (!Active || step != 4) return;
        step = 5;
        Show(s_Final);
    }

    // A watched play holds the lesson's own cancels; the lesson stands aside.
    private void OnDragStart()
    {
        if (!Active || gameController == null || gameController.replaying) return;
        switch (step)
        {
            case 0:
                if (StartedInArea) { step = 1; Show(s_EndDrag); }
                else gameController.CancelByPlayer();
                break;
            case 3:
                if (StartedInArea) { step = 4; Show(s_CancelDrag); }
                else gameController.CancelByPlayer();
                break;
        }
    }

    /// <summary>The lesson's steps all need a poop in hand: with the last one gone the lesson ends.</summary>
    private void OnPoopRemove()
    {
        if (!Active || step >= 5) return;
        var queue = GameContext.Of(World).PoopManager;
        // Raised before the poop leaves the queue: the one going is the last when it is the only one.
        if (queue != null && queue.GetSpawnedPoops().Count > 1) return;
        step = 5;
        HideAll();
    }

    private void BeforeDragEnd()
    {
        if (!Active || gameController == null || gameController.replaying) return;
        bool farEnough = gameController.distance > gameController.minDrag;
        switch (step)
        {
            case 1:
                if (farEnough)
                {
                    // The first real fling is what the lesson is for: from here on it is remembered.
                    step = 2;
                    Show(s_AimAnywhere);
                    Complete();
                }
                else { step = 0; gameController.CancelByPlayer(); Show(s_StartDrag); }
                break;
            case 2:
                if (farEnough) { step = 3; Show(s_DragAgain); }
                break;
            case 4:
                gameController.CancelByPlayer();
                if (PointerOn(AimCancelTag)) { step = 5; Show(s_Final); }
                else { step = 3; Show(s_DragAgain); }
                break;
        }
    }
}
