/*
 * Lets a flung poop become a fixed launcher for the others. The first solid plank it hits freezes
 * the body and switches on the child trigger, and from then on poops entering that trigger are
 * either swallowed or merged. Swallowing hands the poop to a coroutine that holds it, flings it
 * along the stored plank normal and damages rats and flies nearby. One flag admits a single poop
 * at a time, and a list of poops already spat keeps them from being swallowed again.
 */
using System.Collections;
using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.LevelWorld;
using Gorvale.Services;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Poops;

/// <summary>
/// The sticky poop: sticks to the first solid plank it hits, then swallows any poop that touches it and
/// spits it out along the plank's normal; a sticky it spat before merges into it.
/// </summary>
public class SirSticksALot : Poo
{
    /// <summary>
    /// Seconds a swallowed poop is held. It must outlast the 0.25 s shrink started by ScaleDown, or
    /// that coroutine would go on shrinking the poop after ScaleUp.
    /// </summary>
    public const float SpitDelay = 0.9f;
    public const float SpitKillRadius = 0.8f;

    /// <summary>Shown once stuck.</summary>
    [Setting] public GameObject? stickyAim;
    /// <summary>Plays "animation" when spitting.</summary>
    [Setting] public GameObject? spitEffect;
    /// <summary>
    /// Poops this one has already spat. On touching the trigger again, a sticky in the list merges
    /// and any other kind is ignored.
    /// </summary>
    public List<GameObject> poopsFlung = new();
    /// <summary>Impulse of a spit, newton-seconds.</summary>
    [Setting] public float spitForce = 5f;
    public Vector2 stuckSurfaceNormal = Vector2.UnitY;
    [Setting] public string stick = "Stick", idle = "Idle";

    private readonly List<Collider> _hits = new();

    public SirSticksALot()
    {
        canFling = true;
        usingPower = true;
    }

    protected override void Awake()
    {
        base.Awake();
        var trigger = StickyTrigger;
        if (trigger != null && !isStuck) trigger.Enabled = false;
    }

    protected override void Start() => stickyAim?.SetActive(false);

    /// <summary>The capsule trigger of the child "Trigger", switched on once stuck.</summary>
    public Collider? StickyTrigger => Transform.Find("Trigger")?.GameObject.GetComponent<Collider>();

    public override void HandleCollision(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Plank") || isStuck || heldBySticky) return;
        // A fragile plank gives no hold: the poop stays free and can still stick to a solid plank
        // later.
        if (collision.Collider.GetComponentInParent<FragilePlank>() != null) return;
        var trigger = StickyTrigger;
        if (trigger != null) trigger.Enabled = true;
        Stick(collision.Point, collision.Normal);
        stuckSurfaceNormal = collision.Normal;
    }

    private void Stick(Vector2 point, Vector2 normal)
    {
        PlayStickSounds(Context.Audio);
        isStuck = true;
        DeactivateRb();
        stickyAim?.SetActive(true);
        Context.Animations.SetAnimation(Skeleton, stick, false, 0, true);
        Context.CameraImpulse.Fire(GameObject, "medium");
        Transform.TweenPosition(point, 0.01f);
        // SignedAngle plus the current rotation turns Up onto the normal, and 90 is added to that.
        // From rotation 0, a normal of (0, 1) gives 0 + 0 + 90 = 90 degrees, and (1, 0) gives -90
        // + 0 + 90 = 0.
        Transform.TweenRotation(SignedAngle(Transform.Up, normal) + Transform.Rotation + 90f, 0.01f);
        Context.Platform.IncrementAchievement(AchievementIds.achievement_sticky_situation, 1);
    }

    private void PlayStickSounds(IAudioManager audio)
    {
        audio.PlaySFX(World.Random.Range(0, 2) == 0 ? "Bounce1" : "Bounce2", 0.5f, 0.2f);
        audio.PlaySFX("WallBounce", 0.5f, 0.2f);
    }

    public override void HandleTriggerEnter(Collider other)
    {
        if (!isStuck || other.isTrigger) return;
        var p = other.GetComponentInParent<Poo>();
        if (p == null || p == this) return;
        if (!poopsFlung.Contains(p.GameObject))
        {
            // A poop arriving during another's turn is not queued; it has to enter the trigger
            // again.
            if (p.isStuck || p.spatBy == GameObject || p.heldBySticky || isConsuming) return;
            Swallow(p);
        }
        else if (p is SirSticksALot)
        {
            Merge(p);
        }
    }

    private void Swallow(Poo p)
    {
        isConsuming = true;
        var mine = SortingOrderOf(Skeleton);
        SetSortingOrder(p.Transform.Find("Poop")?.GameObject, mine - 1);
        p.DeactivateRb();
        p.ScaleDown();
        p.Transform.TweenRotation(SignedAngle(p.Transform.Up, stuckSurfaceNormal) + p.Transform.Rotation + 90f, 0.01f);
        p.Transform.TweenPosition(Transform.Position + 0.3f * stuckSurfaceNormal, 0.1f);
        // Suspends rest detection. The frozen body has zero velocity, which would otherwise end a
        // flung poop's turn while it is held.
        p.heldBySticky = true;
        Context.Animations.SetAnimation(Skeleton, spitAnimation, false, 1, true);
        Context.Audio.PlaySFX("Chew", 1f, 0.4f);
        StartCoroutine(Spit(p));
    }

    private void Merge(Poo other)
    {
        other.DeactivateRb();
        other.Transform.TweenPosition(Transform.Position, 0.1f);
        other.Transform.TweenRotation(Transform.Rotation, 0.1f);
        other.isStuck = true;
        Context.Animations.SetAnimation(other.Transform.Find("Poop")?.GameObject ?? other.GameObject, stick, false, 0, true);
        other.HideSprite();
        // The merged sticky now counts as stuck, so with its trigger left on it could swallow
        // poops itself.
        var trigger = (other as SirSticksALot)?.StickyTrigger;
        if (trigger != null) trigger.Enabled = false;
        PlayStickSounds(Context.Audio);
        Context.CameraImpulse.Fire(GameObject, "medium");
    }

    private IEnumerator Spit(Poo p)
    {
        if (p.usingPower) Context.Controller?.CancelDrag();
        p.spatBy = GameObject;
        yield return Wait.Seconds(SpitDelay);
        // The poop may be destroyed during the wait; without clearing the flag, this one would
        // never swallow again.
        if (p.IsDestroyed) { isConsuming = false; yield break; }

        p.Transform.Position = p.Transform.Position + 0.5f * stuckSurfaceNormal;
        p.ScaleUp();
        // Fling does nothing while canFling is false, and the impulse needs a dynamic body, so
        // both are restored first.
        p.EnableFling();
        p.ActivateRb();
        p.rb?.WakeUp();
        p.Fling(spitForce * stuckSurfaceNormal);
        p.rb?.AddTorque(50f);
        if (spitEffect != null) Context.Animations.SetAnimation(spitEffect, "animation", false, 1, true);

        _hits.Clear();
        World.Physics.OverlapCircle(Transform.Position, SpitKillRadius, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var c = _hits[i];
            // Damage is dealt directly instead of through KillVermin and KillBug, which skips the
            // points and kill counts they add. Vermin without a Rat component are left alone.
            if (c.CompareTag("Vermin") && c.Transform.Parent != null)
            {
                var parent = c.Transform.Parent.GameObject;
                if (parent.GetComponent<Rat>() != null)
                {
                    Context.Audio.PlaySFX("Pop", 0.1f, 0f);
                    parent.GetComponent<Entity>()?.TakeDamage();
                }
            }
            else if (c.CompareTag("Bug") && c.isTrigger && c.GetComponent<Fly>() != null)
            {
                c.GetComponent<Entity>()?.TakeDamage();
                Context.Audio.PlaySFX("Pop", 0.3f, 0f);
            }
        }
        _hits.Clear();

        // Takes back the permission lent for the spit unless the poop has flings left: with
        // FlingsAllowed 2 and flingCount 1 it stays flingable, with FlingsAllowed 1 it does not.
        if (p.FlingsAllowed > 1 && p.flingCount < p.FlingsAllowed) p.EnableFling();
        else p.DisableFling();
        poopsFlung.Add(p.GameObject);
        p.heldBySticky = false;
        p.spatBy = null;
        isConsuming = false;
        Context.Animations.SetAnimation(Skeleton, idle, true, 1, false);
    }

    private static int SortingOrderOf(GameObject go) =>
        go.GetComponent<SkeletonAnimator>()?.sortingOrder ?? go.GetComponent<Engine.Rendering.SpriteRenderer>()?.sortingOrder ?? 0;

    /// <summary>
    /// Writes to both renderers when both exist, whereas SortingOrderOf prefers the skeleton's
    /// value.
    /// </summary>
    private static void SetSortingOrder(GameObject? go, int order)
    {
        if (go == null) return;
        var skeleton = go.GetComponent<SkeletonAnimator>();
        if (skeleton != null) skeleton.sortingOrder = order;
        var sprite = go.GetComponent<Engine.Rendering.SpriteRenderer>();
        if (sprite != null) sprite.sortingOrder = order;
    }
}
