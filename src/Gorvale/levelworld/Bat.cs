/*
 * Runs a bat as a state machine driven by timers, animation events and the fixed step. Start puts
 * it into flight, where one coroutine keeps redrawing the heading and another sets canLand, after
 * which a ray cast upwards can begin the landing. The end of the landing leads to hanging, which
 * times out into flight again. Damage reported by the Entity sets the hurt state, and the fixed
 * step then calls Die. FragilePlank also calls ChangeState, to send bats off a breaking plank.
 */
using System.Collections;
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// A bat: flits about on random headings, and once it has flown a while looks up for a plank, lands
/// under it and hangs there for a spell before flying off again.
/// </summary>
public class Bat : Vermin, IFixedUpdatable, ICollisionHandler
{
    // Where a bat flies decides play: its draws are the level's own, never the run's seed.
    private Engine.Scenes.GameRandom? _random;
    /// <summary>
    /// Created on the first draw, from a key made of the scene's name and the object's path, so
    /// bats at different paths have different keys.
    /// </summary>
    private Engine.Scenes.GameRandom Random => _random ??= Engine.Scenes.GameRandom.Fixed("bat:" + GameObject.Scene?.Name + "/" + Transform.Path);

    public enum State { idle = 0, hang = 1, fly = 2, hurt = 3, land = 4 }

    /// <summary>Hanging bats weigh this much, so poops cannot push them.</summary>
    public const float HangingMass = 10000f;
    /// <summary>Seconds in the landing pose when the skeleton cannot say the landing finished.</summary>
    public const float LandWithoutSkeletonSeconds = 0.5f;

    /// <summary>
    /// Must not begin as fly: ChangeState ignores a request for the current state, so Start would
    /// set off no flight timers.
    /// </summary>
    public State state = State.idle;
    [Setting] public string fly = "Fly", land = "Land", hang = "Hang", blink = "Blink", sleepyBlink = "SleepyBlink";
    [Setting] public float timeBetweenFlightChange = 1.5f;
    [Setting] public float timeBeforeLookingToLand = 3f;
    [Setting] public float hangDuration = 4f;
    /// <summary>Force factor of flight; newtons = flightSpeed × step seconds.</summary>
    [Setting] public float flightSpeed = 300f;
    [Setting] public float landingDistance = 1f;
    [Setting] public LayerMask layerMaskPlanks = new(1);
    public Vector2 flightDirection;
    public float tempSpeed;
    public bool canLand;

    private readonly Action _onDamage;
    private readonly Action<TrackEntry> _onComplete;
    private AnimationState? _skeletonState;

    public Bat()
    {
        _onDamage = TakeDamage;
        _onComplete = OnAnimationComplete;
    }

    protected override void Awake()
    {
        animations ??= GetComponentInChildren<Animations>();
        rb = GetComponent<Rigidbody>();
        tempSpeed = flightSpeed;
        entity = GetComponent<Entity>();
    }

    protected override void Start()
    {
        if (entity != null) entity.OnTakeDamage += _onDamage;
        ChangeState(State.fly);
        FallbackSprite.HideIfSkeleton(GameObject);
        _skeletonState = animations?.skeletonAnimation?.State;
        if (_skeletonState != null) _skeletonState.Complete += _onComplete;
    }

    protected override void OnDestroy()
    {
        if (entity != null) entity.OnTakeDamage -= _onDamage;
        if (_skeletonState != null) _skeletonState.Complete -= _onComplete;
    }

    /// <summary>
    /// Scales from the speed stored in Awake, so factors do not compound: 300 at 0.5 gives 150, and
    /// a later 1 gives 300 again.
    /// </summary>
    protected override void ScaleSpeed(float factor) => flightSpeed = tempSpeed * factor;

    private void OnAnimationComplete(TrackEntry entry)
    {
        // Complete is raised for the looping animations too, so the name picks out the landing.
        if (entry.Animation.Name == "Land") ChangeState(State.hang);
    }

    public void ChangeState(State newState)
    {
        // Repeated requests must not start the state's coroutines again, and hurt is final: a
        // timer still running cannot revive the bat.
        if (newState == state || state == State.hurt) return;
        state = newState;
        switch (newState)
        {
            case State.hang:
                animations?.SetAnimation(hang, true, 1f, 0);
                animations?.SetAnimation(sleepyBlink, true, 1f, 1);
                if (rb != null) rb.mass = HangingMass;
                StartCoroutine(HangThenFly());
                break;
            case State.fly:
                animations?.SetAnimation(fly, true, 1f, 0);
                animations?.SetAnimation(blink, true, 1f, 1);
                // Undoes the hanging mass, under which the flight force would hardly move the bat.
                if (rb != null) rb.mass = 1f;
                StartCoroutine(LookToLandLater());
                StartCoroutine(DirectionCycle());
                break;
            case State.land:
                if (rb != null) rb.Velocity = Vector2.Zero;
                var entry = animations?.SetAnimation(land, false, 1f, 0);
                // Without a track entry no Complete event will come, so a timer ends the landing.
                if (entry == null) StartCoroutine(LandWithoutSkeleton());
                break;
        }
    }

    private IEnumerator HangThenFly()
    {
        yield return Wait.Seconds(hangDuration);
        // Still true from the last landing; left so, the next fixed step could find the same plank
        // and land at once.
        canLand = false;
        ChangeState(State.fly);
    }

    private IEnumerator LookToLandLater()
    {
        yield return Wait.Seconds(timeBeforeLookingToLand);
        canLand = true;
    }

    private IEnumerator DirectionCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(timeBetweenFlightChange);
            ChangeFlightDirection();
        }
    }

    private IEnumerator LandWithoutSkeleton()
    {
        yield return Wait.Seconds(LandWithoutSkeletonSeconds);
        // The bat may have left the landing during the wait, for instance when FragilePlank sent
        // it flying.
        if (state == State.land) ChangeState(State.hang);
    }

    public void ChangeFlightDirection()
    {
        var r = Random;
        flightDirection = new Vector2(r.Range(-1f, 1f), r.Range(-1f, 1f));
    }

    public void SetFlightDirection(float x, float y) => flightDirection = new Vector2(x, y);

    public void TakeDamage()
    {
        if (state != State.hurt) state = State.hurt;
    }

    public void FixedUpdate()
    {
        if (state == State.fly) Fly();
        else if (state == State.hurt) Die();
    }

    private void Fly()
    {
        // A zero heading, as before the first draw, cannot be normalized. Only direction counts:
        // at 300 and a 0.02 s step the force is 6, however long the vector.
        if (rb != null && flightDirection.LengthSquared() > 0f)
            rb.AddForce(Vector2.Normalize(flightDirection) * Time.FixedDeltaTime * flightSpeed);
        if (canLand && World.Physics.Raycast(Transform.Position, Transform.Up, landingDistance, out _, layerMaskPlanks))
            ChangeState(State.land);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount < 1) return;
        var other = collision.Collider;
        // Planks turn the bat away only until it may land; afterwards it keeps its heading on
        // touching one. The new heading lasts until the next timed draw.
        if ((other.CompareTag("Plank") && !canLand) || other.GameObject.Name == "BatBox" || other.CompareTag("Vermin"))
            flightDirection = collision.Normal;
    }

    public void OnCollisionExit(Collision collision) { }
}
