/*
 * Shows the first screen when the holder starts the lesson, then waits for the trigger area's
 * event, which brings up the final screen and marks the lesson done.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>Teaches the behemoth: done when it reaches the marked area.</summary>
public sealed class TutorialBehemoth : TutorialScreens
{
    [Setting] public GameObject? s_First;
    [Setting] public GameObject? s_Final;
    [Setting] public TutorialTrigger? tutorialTrigger;
    public int flingCount;

    private Action<Collider>? _onTrigger;

    protected override IEnumerable<GameObject?> Screens => new[] { s_First, s_Final };

    protected override void Start()
    {
        if (tutorialTrigger == null) return;
        _onTrigger = _ =>
        {
            // Entries before the lesson starts, or after it was skipped as already watched, must
            // not bring up a screen.
            if (Holder is not { Running: true }) return;
            Show(s_Final);
            Complete();
        };
        tutorialTrigger.onTrigger += _onTrigger;
    }

    protected override void OnDestroy()
    {
        if (tutorialTrigger != null && _onTrigger != null) tutorialTrigger.onTrigger -= _onTrigger;
    }

    public override void StartTutorial() => Show(s_First);
}
