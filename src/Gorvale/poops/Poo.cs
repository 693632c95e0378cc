using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.LevelWorld;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Poops;

/// <summary>
/// One poop of a level: frozen on the flinger until flung, then a physics body that scores plank hits,
/// dunks, kills vermin and flies, and finally comes to rest, which ends its turn. The kinds with powers
/// derive from it and override the virtual operations.
/// </summary>
public class Poo : Component, IFixedUpdatable, ICollisionHandler, ITriggerHandler
{
    public const string PoopLayer = "Poop";
    /// <summary>Speed component (m/s) above which a touch counts as a hit.</summary>
    public const float FastEnough = 2f;
    /// <summary>Speed component (m/s) above which a touch counts as moving, for kills.</summary>
    public const float WakeThreshold = 0.001f;
    /// <summary>
    /// Speed (m/s) and spin (deg/s) above which a resting poop counts as moving again. Well above the
    /// solver's jitter, so a poop settled in the bucket is not woken by its neighbours' contacts.
    /// </summary>
    public const float WakeSpeed = 0.1f, WakeSpin = 10f;
    /// <summary>
    /// A poop slower than this (m/s, and °/s of spin) for <see cref="RestSeconds"/> is at rest even if it
    /// never falls asleep: a round one can crawl for half a minute and hold the flinger all that while.
    /// </summary>
    public const float RestSpeed = 0.05f, RestSpin = 5f, RestSeconds = 1.5f;

    public GameObject? spatBy;
    [Setting] public PooType pooType;
    public int flingCount;

    /// <summary>How many times one poop of this kind can be flung before the next comes up.</summary>
    public virtual int FlingsAllowed => 1;
    /// <summary>The name the poop name indicator shows: the kind's record's, unless the template gives its own.</summary>
    [Setting] public string DisplayName = "";
    public int flyCount;
    public bool flySpawned;
    [Setting] public GameObject? bounceFX;
    [Setting] public string yellAnimation = "Yell", spitAnimation = "Spit";
    /// <summary>Played once on the yell's track when the mouth closes; the yell itself when empty.</summary>
    [Setting] public string closeMouthAnimation = "CloseMouth";
    /// <summary>The fly spawned on a resting poop; none means no flies gather.</summary>
    [Setting] public Template? flyTemplate;
    /// <summary>Material taken on entering the bucket (keeps a dunked poop from bouncing out).</summary>
    [Setting] public PhysicsMaterial? inBucketMat;
    [Setting] public GameObject? splat;
    /// <summary>Name of the splat particle system played on hard impacts.</summary>
    [Setting] public string ps = "splat";
    public Vector2 powerPos;
    [Setting] public int pointsForDunk;
    [Setting] public int pointsForBounces;
    [Setting] public int pointsForGettingItIn;
    public Rigidbody? rb;
    public PoopManager? poopManager;
    public LevelManager? levelManager;
    public bool inBucket;
    public bool canFling = true;
    public bool hasBeenFlung;
    public bool halted;
    public bool isStuck;
    public bool heldBySticky;
    /// <summary>The exact speed that counts as rest (0: the body has fallen asleep).</summary>
    [Setting] public float minVelocity;
    public int edgesHit;
    public int tempPoints;
    public bool usingPower = true;
    public bool isConsuming;
    public bool postmortem;
    /// <summary>The part of <see cref="tempPoints"/> already handed in to the level.</summary>
    public int handedInPoints;
    /// <summary>The bonus for a flight without planks has been added to the tally.</summary>
    public bool dunkBonusGiven;
    /// <summary>Its first drop into the bucket has been cheered.</summary>
    public bool dunkAnnounced;

    private static readonly string[] YellSounds = BuildNames("Whoo", 15);

    protected GameContext Context => GameContext.Of(World);

    private static string[] BuildNames(string prefix, int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = prefix + (i + 1);
        return names;
    }

    protected override void Awake()
    {
        // Poops are made once their level is awake.
        levelManager = Context.Level;
        poopManager = Context.PoopManager;
        if (DisplayName.Length == 0) DisplayName = Context.PoopKinds.Of(pooType)?.name ?? "";
        rb = GetComponent<Rigidbody>();
        if (rb == null) Log.Error("Poo on " + GameObject.Name + " has no Rigidbody; it cannot fly.");
        DeactivateRb();
    }

    protected override void OnEnable() => OnInitialization();

    // ---- virtual operations, in slot order -----------------------------------------------

    public virtual void OnInitialization() { }

    /// <summary>Moving again after coming to rest: a real push, not the solver settling.</summary>
    protected static bool Stirred(Vector2 v, float w) =>
        MathF.Abs(v.X) > WakeSpeed || MathF.Abs(v.Y) > WakeSpeed || MathF.Abs(w) > WakeSpin;

    /// <summary>Slow enough to count as at rest, for the kinds that settle within a limit rather than exactly.</summary>
    protected bool StillWithin(Vector2 v, float w, float limit) =>
        MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(w) <= limit;

    private float _slowSeconds;

    /// <summary>
    /// Counts the steps spent crawling (under <see cref="RestSpeed"/> and <see cref="RestSpin"/>); once that
    /// lasts <see cref="RestSeconds"/> the poop is stopped where it is and true is returned.
    /// </summary>
    protected bool CrawledToRest(Vector2 v, float w)
    {
        if (v.LengthSquared() > RestSpeed * RestSpeed || MathF.Abs(w) > RestSpin) { _slowSeconds = 0f; return false; }
        _slowSeconds += Time.FixedDeltaTime;
        if (_slowSeconds < RestSeconds || rb == null) return false;
        _slowSeconds = 0f;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        rb.Sleep();
        return true;
    }

    public virtual void CloseMouth()
    {
        var skeleton = Skeleton;
        // Our yell keeps the eyes wide to its last frame, so closing has an animation of its own.
        Context.Animations.SetAnimation(skeleton, closeMouthAnimation.Length > 0 ? closeMouthAnimation : yellAnimation, false, 2, true);
        Context.Animations.SetAttachment(skeleton, "Mouth", "Closed");
    }

    /// <summary>Rest detection, each physics step.</summary>
    public virtual void HandleDisableUponIdle()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        float w = rb.AngularVelocity;
        if (!halted)
        {
            if (hasBeenFlung && !heldBySticky && ((v.X == minVelocity && v.Y == minVelocity && w == minVelocity) || CrawledToRest(v, w)))
                ComeToRest();
        }
        else if (Stirred(v, w) && hasBeenFlung && !heldBySticky)
        {
            halted = false;
            poopManager?.RemovePoopFromIdle(GameObject);
        }
    }

    public virtual void ActivatePower() { }

    public virtual void DeactivatePower() { }

    public virtual void HandlePlankHit(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Plank") || !MovingFast) return;
        edgesHit += 1;
        levelManager?.AddPoints(pointsForBounces, collision.Point);
        var r = World.Random;
        Context.Effects.CreatePoopSplatFX(collision.Point, new Vector3(r.Range(0, 90), r.Range(0, 90), r.Range(0, 360)));
        if (levelManager != null) levelManager.planksHit += 1;
    }

    public virtual void HandleGenericHit(Collision collision)
    {
        if (!MovingFast || rb == null) return;
        Context.CameraImpulse.Fire(GameObject, "light");
        var v = rb.Velocity;
        if ((MathF.Abs(v.X) > 3f && MathF.Abs(v.Y) > 3f) || MathF.Abs(rb.AngularVelocity) > 300f)
            Context.Effects.PlayParticles(GameObject, ps);
        if (collision.GameObject.CompareTag("Bucket") && !inBucket)
            collision.Collider.GetComponentInParent<Bucket>()?.Shake();
        var audio = Context.Audio;
        audio.PlaySFX(World.Random.Range(0, 2) == 0 ? "Bounce1" : "Bounce2", 0.5f, 0.2f);
        audio.PlaySFX("WallBounce", 0.5f, 0.2f);
        Context.Effects.CreatePoopBounceFX(collision.Point, SignedAngle(Transform.Up, collision.Normal) + Transform.Rotation);
        Context.Platform.IncrementAchievement(AchievementIds.achievement_ricochet, 1);
    }

    public virtual void HandleCollision(Collision collision) { }

    public virtual void HandleBucketTrigger(Collider other)
    {
        if (!other.isTrigger || !other.CompareTag("Bucket") || rb == null) return;
        Context.CameraImpulse.Fire(GameObject, "medium");
        inBucket = true;
        rb.Velocity *= 0.1f;
        rb.AngularVelocity *= 0.5f;
        if (inBucketMat != null) ApplyMaterial(inBucketMat);
        var bucket = other.GetComponentInParent<Bucket>();
        bucket?.Shake();
        bucket?.Splash();
        Context.Audio.PlaySFX(World.Random.Value > 0.5f ? "DropInBucket1" : "DropInBucket2", 0f, 0f);
        if (hasBeenFlung && !dunkAnnounced)
        {
            dunkAnnounced = true;
            // Over the bucket's mouth rather than where the poop crossed it, so the cheer sits on the target.
            levelManager?.AnnounceDunk(other.Transform.Position);
        }
        if (halted && !postmortem && levelManager != null && levelManager.CountInBucket(this))
        {
            postmortem = true;
            levelManager.AddAchievement("POSTMORTEM");
            levelManager.AddPoints(pointsForGettingItIn / 2, Transform.Position);
        }
    }

    /// <summary>A rat or bat hit in flight: shake, squeak and pop; points and the count when <paramref name="counts"/>.</summary>
    protected void KillVermin(Entity? entity, float popPitch, bool counts)
    {
        if (entity == null || entity.beenHit) return;
        Context.CameraImpulse.Fire(GameObject, "medium");
        Context.Audio.PlaySFX("RodentSqueeck", 0f, 0f);
        Context.Audio.PlaySFX("Pop", popPitch, 0f);
        entity.TakeDamage();
        if (!counts) return;
        levelManager?.AddPoints(entity.points, entity.Transform.Position);
        if (levelManager != null) levelManager.verminKilled += 1;
    }

    /// <summary>A fly hit: a light shake and a pop; points and the count when <paramref name="counts"/>.</summary>
    protected void KillBug(Entity? entity, float popPitch, bool counts)
    {
        if (entity == null || entity.beenHit) return;
        Context.CameraImpulse.Fire(GameObject, "light");
        Context.Audio.PlaySFX("Pop", popPitch, 0f);
        entity.TakeDamage();
        if (!counts) return;
        levelManager?.AddPoints(entity.points, entity.Transform.Position);
        if (levelManager != null) levelManager.fliesKilled += 1;
    }

    public virtual void HandleVerminTrigger(Collider other)
    {
        if (rb == null) return;
        var v = rb.Velocity;
        if (other.Transform.Parent != null && other.CompareTag("Vermin") && (MathF.Abs(v.X) > WakeThreshold || MathF.Abs(v.Y) > WakeThreshold))
        {
            KillVermin(other.Transform.Parent.GameObject.GetComponent<Entity>(), 0.3f, counts: true);
        }
        if (other.CompareTag("Bug") && (MathF.Abs(v.X) > 0.1f || MathF.Abs(v.Y) > 0.1f) && !halted)
        {
            KillBug(other.GetComponent<Entity>(), 0.6f, counts: true);
        }
    }

    public virtual void HandleTriggerEnter(Collider other) { }

    // ---- engine hooks --------------------------------------------------------------------

    public void FixedUpdate() => HandleDisableUponIdle();

    public void OnCollisionEnter(Collision collision)
    {
        HandlePlankHit(collision);
        HandleGenericHit(collision);
        HandleCollision(collision);
    }

    public void OnCollisionExit(Collision collision) { }

    public void OnTriggerEnter(Collider other)
    {
        if (!inBucket) HandleBucketTrigger(other);
        HandleVerminTrigger(other);
        HandleTriggerEnter(other);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.isTrigger && other.CompareTag("Bucket")) inBucket = false;
    }

    // ---- operations ----------------------------------------------------------------------

    /// <summary>An impulse in newton-seconds; ignored unless the poop may be flung.</summary>
    public void Fling(Vector2 force)
    {
        if (!canFling || rb == null) return;
        Yell();
        int layer = World.Content.Layers.IndexOf(PoopLayer);
        if (layer >= 0) SetLayer(GameObject, layer);
        else Log.Warning("There is no layer \"" + PoopLayer + "\"; the flung poop keeps its layer.");
        hasBeenFlung = true;
        rb.AddImpulse(force);
        rb.AddAngularImpulse(force.X < Transform.Position.X ? 0.05f : -0.05f);
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }

    public void ActivateRb()
    {
        if (rb != null) rb.bodyType = BodyKind.Dynamic;
    }

    /// <summary>Freezes the body where it is.</summary>
    public void DeactivateRb()
    {
        if (rb == null) return;
        rb.bodyType = BodyKind.Dynamic;
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        rb.bodyType = BodyKind.Kinematic;
    }

    public void EnableFling() => canFling = true;

    public void DisableFling() => canFling = false;

    public void FallDown()
    {
        if (rb != null) rb.Velocity = new Vector2(0f, -0.1f);
    }

    public void Yell()
    {
        int pick = World.Random.Range(1, 16);
        if (poopManager != null)
        {
            while (pick == poopManager.lastYellIndex) pick = World.Random.Range(1, 16);
            poopManager.lastYellIndex = pick;
        }
        Context.Audio.PlaySFX(YellSounds[pick - 1], 0f, 0.2f);
        var skeleton = Skeleton;
        Context.Animations.SetAnimation(skeleton, yellAnimation, true, 2, false);
        Context.Animations.SetAttachment(skeleton, "Mouth", "Yell");
    }

    public void ScaleDown() => StartCoroutine(ScaleTo0());

    private IEnumerator ScaleTo0()
    {
        const float duration = 0.25f;
        var from = Transform.LocalScale;
        for (float t = 0f; t < duration;)
        {
            yield return null;
            t = MathF.Min(t + Time.DeltaTime, duration);
            float eased = 1f - MathF.Cos(t / duration * MathF.PI / 2f);
            Transform.LocalScale = from * (1f - eased);
        }
    }

    public void ScaleUp() => Transform.LocalScale = Vector2.One;

    public void HideSprite() => Context.Animations.FadeAlpha(Skeleton, 1f, 0f, 1f);

    public bool GetHalted() => halted;

    public bool GetHasBeenFlung() => hasBeenFlung;

    public float GetGravityScale() => rb?.gravityScale ?? 1f;

    public void SpawnFlies(int delay, int verticalOffset) => StartCoroutine(FlyRoutine(delay, verticalOffset));

    // Flies over a resting poop can be swatted by the next one: where and when they come is the level's, not the seed's.
    private GameRandom? _flyDraws;
    private GameRandom FlyDraws => _flyDraws ??= GameRandom.Fixed("flies:" + GameObject.Scene?.Name + "/" + Transform.Path);

    // ---- internals -----------------------------------------------------------------------

    /// <summary>The object carrying the face skeleton: the child "Poop" when there is one.</summary>
    protected GameObject Skeleton => Transform.Find("Poop")?.GameObject ?? GameObject;

    protected bool MovingFast
    {
        get
        {
            if (rb == null) return false;
            var v = rb.Velocity;
            return MathF.Abs(v.X) > FastEnough || MathF.Abs(v.Y) > FastEnough;
        }
    }

    private void ComeToRest()
    {
        CloseMouth();
        MarkIdle();
        halted = true;
        HandInPoints();
        StartFliesOnce();
    }

    protected void MarkIdle()
    {
        if (poopManager == null) return;
        if (poopManager.idlePoops.Contains(GameObject)) Log.Info("Already been marked as idle");
        else poopManager.MarkPoopAsIdle(GameObject);
    }

    protected void StartFliesOnce()
    {
        if (flySpawned) return;
        flySpawned = true;
        SpawnFlies(0, 0);
    }

    /// <summary>
    /// Hands in what the tally gained since it last did: the no-plank bonus and the bucket count once
    /// each, so a poop that is knocked out of rest and settles again is never paid twice.
    /// </summary>
    protected void HandInPoints()
    {
        if (edgesHit == 0 && !dunkBonusGiven)
        {
            dunkBonusGiven = true;
            tempPoints += pointsForDunk;
        }
        if (inBucket && levelManager != null && levelManager.CountInBucket(this)) tempPoints += pointsForGettingItIn;
        int gained = tempPoints - handedInPoints;
        handedInPoints = tempPoints;
        if (gained >= 1) levelManager?.AddPoints(gained, Transform.Position);
    }

    private IEnumerator FlyRoutine(int delay, int verticalOffset)
    {
        yield return Wait.Seconds(delay);
        if (flyCount > 1 || flyTemplate == null) yield break;
        flyCount += 1;
        var r = FlyDraws;
        var at = Transform.Position + new Vector2(r.Range(-0.2f, 0.2f), r.Range(0.3f, 0.7f) + verticalOffset);
        var vermin = World.Find("Vermin");
        GameObject fly;
        try { fly = World.Instantiate(flyTemplate, at, 0f, vermin?.Transform); }
        catch (ContentException e)
        {
            Log.Error("Poo: the fly template cannot be made: " + e.Message);
            yield break;
        }
        fly.GetComponent<Fly>()?.RestartPath();
        SpawnFlies(r.Range(3, 10), 0);
    }

    private void ApplyMaterial(PhysicsMaterial material)
    {
        var colliders = new List<Collider>();
        GameObject.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].friction = material.friction;
            colliders[i].bounciness = material.bounciness;
        }
    }

    protected static float SignedAngle(Vector2 from, Vector2 to) =>
        MathHelper.ToDegrees(MathF.Atan2(from.X * to.Y - from.Y * to.X, from.X * to.X + from.Y * to.Y));
}
