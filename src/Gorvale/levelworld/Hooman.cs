/*
 * Walks the act scene's character to the right and hands over to the outhouse on arrival. Start
 * sets the walk, its sounds and the skeleton's event handler going, and Update then moves him each
 * frame. Touching the outhouse's trigger sets outhouseReached, which stops Update for good, and
 * calls Outhouse.PlayCloseDoor; the outhouse itself starts the next level.
 */
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.LevelWorld;

/// <summary>The act scene's walker: strolls right until he reaches the outhouse, then shuts himself in.</summary>
public class Hooman : Component, IUpdatable, ITriggerHandler
{
    [Setting] public string idle = "idle", walk = "walk", closeDoor = "closeDoor";
    /// <summary>World units per second.</summary>
    [Setting] public float walkSpeed = 1f;
    public int currentState;
    public bool outhouseReached;
    [Setting] public Animations? animations;
    public bool canWalk;

    private AnimationState? _events;
    private Rigidbody? _body;
    private Action<TrackEntry, AnimationEvent>? _onEvent;

    private GameContext Context => GameContext.Of(World);

    protected override void Start()
    {
        animations ??= GetComponentInChildren<Animations>();
        _body = GetComponent<Rigidbody>();
        animations?.SetAnimation(walk, true, 1f, 0);
        canWalk = true;
        Context.Audio.PlaySFX("Footsteps", 0f, 0f);
        _events = animations?.skeletonAnimation?.State;
        if (_events != null)
        {
            _onEvent = OnAnimationEvent;
            _events.Event += _onEvent;
        }
        Context.Audio.PlayMainTheme();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the state kept in Start, so a later change of animations does not
        // matter.
        if (_events != null && _onEvent != null) _events.Event -= _onEvent;
    }

    private void OnAnimationEvent(TrackEntry entry, AnimationEvent e)
    {
        if (e.Data.Name == "Fart") Context.Audio.PlaySFX("Fart2", 0f, 0f);
    }

    public void Update()
    {
        if (!canWalk || outhouseReached) return;
        var p = Transform.Position;
        // Scaled by frame time, so speed does not depend on frame rate: 1 unit per second over
        // 0.02 s moves him 0.02.
        var next = new Vector2(p.X + walkSpeed * Time.DeltaTime, p.Y);
        if (_body == null)
        {
            Transform.Position = next;
            return;
        }
        // A sleeping body is moved but never touches anything: keep it awake so the outhouse's trigger sees him.
        _body.MovePosition(next);
        _body.WakeUp();
    }

    public void OnTriggerEnter(Collider other)
    {
        // The flag makes the arrival happen once, even if the trigger is entered again.
        if (outhouseReached || other.GameObject.Name != "Outhouse") return;
        var outhouse = other.GetComponentInParent<Outhouse>();
        outhouseReached = true;
        animations?.SetAnimation(closeDoor, false, 1f, 0);
        // Without an Outhouse on the collider's object or its parents he still stops and plays his
        // animation, but no door shuts.
        outhouse?.PlayCloseDoor();
    }

    public void OnTriggerExit(Collider other) { }
}
