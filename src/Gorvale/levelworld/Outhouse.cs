using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>The act scene's outhouse: once its door has shut on the walker, the next level starts, unless the scene was skipped.</summary>
public class Outhouse : Component
{
    public const float DelayBeforeLevel = 2.5f;

    [Setting] public string doorClosed = "DoorClosed";
    [Setting] public SkeletonAnimator? skeleton;
    [Setting] public string closeDoor = "closeDoor";
    /// <summary>The act title; any component offering <see cref="IActTitle"/>.</summary>
    [Setting] public Component? actTextController;
    public IActManager? actManager;
    [Setting] public Animations? animations;

    private Action<TrackEntry, AnimationEvent>? _onEvent;
    private AnimationState? _events;

    protected override void Start()
    {
        // The act's manager registers as it wakes, before any start of its scene.
        actManager ??= GameContext.Of(World).Served<IActManager>();
        animations ??= GetComponent<Animations>() ?? GetComponentInChildren<Animations>();
        skeleton ??= animations?.skeletonAnimation ?? GetComponentInChildren<SkeletonAnimator>();
        _events = skeleton?.State;
        if (_events != null)
        {
            _onEvent = OnAnimationEvent;
            _events.Event += _onEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (_events != null && _onEvent != null) _events.Event -= _onEvent;
    }

    public void PlayCloseDoor()
    {
        var title = actTextController as IActTitle ?? actTextController?.GameObject.GetComponent<IActTitle>();
        title?.SetPositionRelativeToCamera();
        animations?.SetAnimation(closeDoor, false, 1f, 0);
        GameContext.Of(World).Audio.PlaySFX("OuthouseDoorClose", 0f, 0f);
    }

    private void OnAnimationEvent(TrackEntry entry, AnimationEvent e) => OnDoorEvent(e.Name);

    /// <summary>An event of the outhouse's skeleton, by name.</summary>
    public void OnDoorEvent(string name)
    {
        if (name != doorClosed || LevelLoading) return;
        StartCoroutine(StartNextLevel());
    }

    private bool LevelLoading => actManager?.levelLoading ?? false;

    private IEnumerator StartNextLevel()
    {
        yield return Wait.Seconds(DelayBeforeLevel);
        if (LevelLoading) yield break;
        var levels = GameContext.Of(World).Levels;
        // With nothing to play (an act the catalogue has no level of) the introduction must not be a dead end.
        if (levels != null && !levels.PlayNextLevel()) levels.GoToLevelSelection();
    }
}
