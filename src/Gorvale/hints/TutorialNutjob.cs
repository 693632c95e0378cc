using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Poops;

namespace Gorvale.Hints;

/// <summary>
/// Teaches the nut-job's second fling: when the poop just flung reaches the marked area, the prompt says
/// "fling again"; flinging it again there ends the lesson. If it goes on without, the first prompt returns.
/// </summary>
public sealed class TutorialNutjob : TutorialScreens
{
    [Setting] public GameObject? s_First;
    [Setting] public GameObject? s_Final;
    public GameController? gameController;
    [Setting] public TutorialTrigger? tutorialTrigger;
    public bool triggered;
    public bool flungAgain;
    public bool tutorialCompleted;
    /// <summary>The poop last flung for the first time: matched by the poop itself, since a poop made again may share a name.</summary>
    public Poo? lastFirstFlungPoo;

    private Action? _onFling, _onSecondFling, _onPoopRemove;
    private Action<Collider>? _onTrigger;

    protected override IEnumerable<GameObject?> Screens => new[] { s_First, s_Final };

    protected override void Start()
    {
        gameController = GameContext.Of(World).Controller;
        if (gameController != null)
        {
            _onFling = OnFling;
            _onSecondFling = OnSecondFling;
            _onPoopRemove = OnPoopRemove;
            gameController.onFling += _onFling;
            gameController.onNutJobSecondFling += _onSecondFling;
            gameController.onPoopRemove += _onPoopRemove;
        }
        if (tutorialTrigger != null)
        {
            _onTrigger = OnTrigger;
            tutorialTrigger.onTrigger += _onTrigger;
        }
    }

    protected override void OnDestroy()
    {
        if (gameController != null && _onFling != null)
        {
            gameController.onFling -= _onFling;
            gameController.onNutJobSecondFling -= _onSecondFling;
            gameController.onPoopRemove -= _onPoopRemove;
        }
        if (tutorialTrigger != null && _onTrigger != null) tutorialTrigger.onTrigger -= _onTrigger;
    }

    public override void StartTutorial() => Show(s_First);

    private bool Running => Holder is { Running: true };

    public void OnFling()
    {
        if (!Running) return;
        Log.Info("Flung");
        triggered = false;
        flungAgain = false;
        lastFirstFlungPoo = gameController?.GetActivePoop();
    }

    public void OnTrigger(Collider collider)
    {
        if (!Running) return;
        triggered = true;
        if (flungAgain || tutorialCompleted) return;
        var poo = collider.GetComponentInParent<Poo>();
        if (poo != null && ReferenceEquals(poo, lastFirstFlungPoo)) Show(s_Final);
    }

    public void OnSecondFling()
    {
        if (!Running) return;
        Log.Info("Flung Again");
        flungAgain = true;
        if (!triggered) return;
        tutorialCompleted = true;
        HideAll();
        Complete();
    }

    private void OnPoopRemove()
    {
        if (!Running || tutorialCompleted) return;
        if (triggered && s_Final is { ActiveSelf: true }) Show(s_First);
    }
}
