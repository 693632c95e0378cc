/*
 * Waits for a card pick on the world's poop queue and, if the opening screen is up, swaps it for
 * the final one and completes the lesson.
 */
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Hints;

/// <summary>Teaches picking another poop from the cards: done once the player picks one.</summary>
public sealed class TutorialSwitching : TutorialScreens
{
    [Setting] public GameObject? s_SwitchStart;
    [Setting] public GameObject? s_Final;

    private Action? _onPick;

    protected override IEnumerable<GameObject?> Screens => new[] { s_SwitchStart, s_Final };

    protected override void Awake()
    {
        _onPick = OnPick;
        GameContext.Of(World).PoopQueue.PoopCardSelected += _onPick;
    }

    protected override void OnDestroy()
    {
        if (_onPick != null) GameContext.Of(World).PoopQueue.PoopCardSelected -= _onPick;
    }

    public override void StartTutorial() => Show(s_SwitchStart);

    private void OnPick()
    {
        // Show(s_Final) hides the opening screen, so a second pick stops here, as does one made
        // before the lesson starts or after it was skipped.
        if (Holder is not { Running: true } || s_SwitchStart is not { ActiveSelf: true }) return;
        Show(s_Final);
        Complete();
    }
}
