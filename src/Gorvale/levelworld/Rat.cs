/*
 * Runs as a small state machine, one pass per fixed step: the current state acts, then a countdown
 * swaps idle and walk. A rat starts in findPlank, which ends when a downward ray meets a plank,
 * and damage moves it to hurt, where the inherited Die takes over; neither state uses the
 * countdown. Walking steers by two rays, one ahead and one below, whose combined answers decide
 * between climbing, turning back and settling onto a new plank. The direction lives both in facing
 * and in the mirrored scale, which Flip changes together.
 */
using Gorvale.Context;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.LevelWorld;

/// <summary>
/// A rat: drops onto the plank below it, then walks and idles along planks, climbs walls it meets and
/// turns round at a plank's free end. Moves by casting rays, not by physics contact (its body is kinematic).
/// </summary>
public class Rat : Vermin, IFixedUpdatable
{
    // Where a rat walks decides play: its draws are the level's own, never the run's seed.
    private Engine.Scenes.GameRandom? _random;
    /// <summary>
    /// The seed is the scene name plus the object's path, so renaming or moving the object gives
    /// the rat a different walk. It is built at the first draw.
    /// </summary>
    private Engine.Scenes.GameRandom Random => _random ??= Engine.Scenes.GameRandom.Fixed("rat:" + GameObject.Scene?.Name + "/" + Transform.Path);

    public enum State { findPlank = 0, idle = 1, walk = 2, hurt = 3 }

    /// <summary>
    /// The object under the rat at its latest bottom hit; Walk aligns to a surface only when this
    /// changes.
    /// </summary>
    public GameObject? lastBottomHit;
    public State state = State.findPlank;
    [Setting] public int points;
    /// <summary>Walking speed; metres per second = speed × step seconds.</summary>
    [Setting] public float speed = 60f;
    [Setting] public float findDistance = 3f;
    [Setting] public float frontRayDistance = 0.2f;
    [Setting] public float lookRayDistance;
    [Setting] public Transform? frontRayStart, bottomRayStart;
    [Setting] public float timerMin = 1f, timerMax = 3f;
    [Setting] public float bottomRayDistance = 0.3f;
    public float stateTime;
    /// <summary>
    /// Either 1 or -1: it multiplies the rat's right vector for both movement and the front ray.
    /// </summary>
    public int facing = -1;
    [Setting] public LayerMask planksLayermask = new(1);
    [Setting] public string idle = "Idle", walk = "Walk", lookUp = "LookUp", lookDown = "LookDown";
    public float tempSpeed;

    private readonly Action _onDamage;

    public Rat() => _onDamage = TakeDamage;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        animations ??= GetComponentInChildren<Animations>();
        // Keeps the unscaled speed, so slow-motion factors never compound: 60 at factor 0.5 gives
        // 30, and back at 1 gives 60. It must be set before OnEnable first scales the speed, or
        // the rat would get speed 0.
        tempSpeed = speed;
        entity = GetComponent<Entity>();
        if (entity != null) entity.OnTakeDamage += _onDamage;
        frontRayStart ??= Transform.Find("FrontRay");
        bottomRayStart ??= Transform.Find("BottomRay");
    }

    protected override void Start() => FallbackSprite.HideIfSkeleton(GameObject);

    protected override void OnDestroy()
    {
        if (entity != null) entity.OnTakeDamage -= _onDamage;
    }

    protected override void ScaleSpeed(float factor) => speed = tempSpeed * factor;

    public int GetPoints() => points;

    /// <summary>
    /// Only marks the rat, whatever the damage; Die runs in the next fixed step, and its popped
    /// check makes the later steps do nothing.
    /// </summary>
    public void TakeDamage() => state = State.hurt;

    public void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        switch (state)
        {
            case State.findPlank: FindPlank(); break;
            case State.idle:
                animations?.SetAnimation(idle, true, 1f, 0);
                if (rb != null) rb.Velocity = Vector2.Zero;
                break;
            case State.walk: Walk(dt); break;
            case State.hurt: Die(); break;
        }
        if (state is State.findPlank or State.hurt) return;
        // On landing, stateTime is still 0, so the walk just set by FindPlank becomes idle in the
        // same step.
        if (stateTime - dt <= 0f) ChooseNextState();
        else stateTime -= dt;
    }

    private Vector2 FrontRight => (frontRayStart ?? Transform).Right;

    // A rat with nothing below waits this many steps between looks: only a moving plank could change the answer.
    private const int FindPlankRetrySteps = 10;
    private int _findPlankWait;

    private void FindPlank()
    {
        if (_findPlankWait > 0) { _findPlankWait--; return; }
        if (!World.Physics.Raycast(Transform.Position, -Transform.Up, findDistance, out var hit, planksLayermask))
        {
            // One less than the interval, because the step that looks again counts too: nine steps
            // are skipped and the tenth casts.
            _findPlankWait = FindPlankRetrySteps - 1;
            return;
        }
        Transform.Position = hit.Point;
        // Turns the rat's up towards the surface normal. On a flat floor the angle from right to
        // normal is 90, less 90 leaves no turn; a normal at 120 degrees gives 30.
        Transform.Rotation = SignedAngle(FrontRight, hit.Normal) + Transform.Rotation - 90f;
        state = State.walk;
    }

    private void Walk(float dt)
    {
        animations?.SetAnimation(walk, true, 1f, 0);
        if (rb != null) rb.Velocity = Transform.Right * facing * dt * speed;
        var physics = World.Physics;
        // The ray starts' world placement is worked out once per step and shared by both rays and the turns.
        var front0 = frontRayStart ?? Transform;
        var bottom0 = bottomRayStart ?? Transform;
        Vector2 frontRight = front0.Right, bottomUp = bottom0.Up;
        bool front = physics.Raycast(front0.Position, frontRight * facing, frontRayDistance, out var frontHit, planksLayermask);
        bool bottom = physics.Raycast(bottom0.Position, -bottomUp, bottomRayDistance, out var bottomHit, planksLayermask);
        if (front && bottom)
        {
            // A wall ahead while still on a plank: facing 1 against an upright wall measures 180,
            // less 90 is a quarter turn, so forward now points up the wall.
            Transform.Rotation = SignedAngle(frontRight * facing, frontHit.Normal) + (facing == 1 ? -90f : 90f) + Transform.Rotation;
            Transform.Position = frontHit.Point;
        }
        else if (!front && !bottom)
        {
            Flip();
        }
        else if (bottom && !front && bottomHit.Collider.GameObject != lastBottomHit)
        {
            // Aligns once per new plank. A level one measures 180 and the correction cancels it;
            // one tilted by 30 measures -150, and -330 is the same turn as 30.
            Transform.Rotation = SignedAngle(-bottomUp, bottomHit.Normal) + (facing == 1 ? -180f : 180f) + Transform.Rotation;
            Transform.Position = bottomHit.Point;
        }
        if (bottom) lastBottomHit = bottomHit.Collider.GameObject;
    }

    private void ChooseNextState()
    {
        var r = Random;
        if (state == State.walk)
        {
            state = State.idle;
            stateTime = r.Range(timerMin, timerMax);
        }
        else if (state == State.idle)
        {
            state = State.walk;
            if (r.Range(0, 10) == 1) Flip();
            // Walks last three times a draw, 3 to 9 seconds with the default timers against 1 to 3
            // for idling. Adding or reordering draws here shifts all the later ones.
            stateTime = 3f * r.Range(timerMin, timerMax);
        }
    }

    public void Flip()
    {
        facing = -facing;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(-s.X, s.Y);
    }

    /// <summary>
    /// Degrees from -180 to 180, positive anticlockwise with y up; from (1, 0) to (0, 1) is 90.
    /// Neither vector needs unit length.
    /// </summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathHelper.ToDegrees(MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y));
}
