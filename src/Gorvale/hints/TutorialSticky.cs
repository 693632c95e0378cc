/*
 * Runs a lesson of two flings on the screens its base class switches: StartTutorial shows s_First,
 * the first counted fling shows s_Second, and the second starts a coroutine that shows s_Final and
 * completes the lesson. Flings arrive through the controller's onFling event.
 */
using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>Teaches the sticky poop: fling it, then fling another onto it; the last word comes a second later.</summary>
public sealed class TutorialSticky : TutorialScreens
{
    public const float FinalDelay = 1f;

    [Setting] public GameObject? s_First;
    [Setting] public GameObject? s_Second;
    [Setting] public GameObject? s_Final;
    public GameController? gameController;
    public int flingCount;

    private Action? _onFling;

    protected override IEnumerable<GameObject?> Screens => new[] { s_First, s_Second, s_Final };

    protected override void Start()
    {
        gameController = GameContext.Of(World).Controller;
        if (gameController == null) return;
        _onFling = OnFling;
        gameController.onFling += _onFling;
    }

    protected override void OnDestroy()
    {
        if (gameController != null && _onFling != null) gameController.onFling -= _onFling;
    }

    public override void StartTutorial() => Show(s_First);

    public void OnFling()
    {
        // Flings outside a running lesson are not counted. At flingCount 0 the second screen
        // shows, at 1 the coroutine starts, and from 2 on a fling only raises the count.
        if (Holder is not { Running: true }) return;
        if (flingCount == 0) Show(s_Second);
        else if (flingCount == 1) StartCoroutine(ShowFinal());
        flingCount++;
    }

    private IEnumerator ShowFinal()
    {
        yield return Wait.Seconds(FinalDelay);
        Show(s_Final);
        Complete();
    }
}
