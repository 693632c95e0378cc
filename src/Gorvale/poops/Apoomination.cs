/*
 * Overrides the reactions of Poo for a creature that grows as it eats. Trigger contacts feed it,
 * break fragile planks or kill vermin and bugs, while plank collisions leave splats and shake the
 * camera. The power methods switch the energy effect, and releasing the power kills rats and bats
 * nearby. HeavyPoop supplies the plank handling.
 */
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.LevelWorld;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Poops;

/// <summary>
/// The closing level's monster: eats collectables and grows, crashes through fragile planks, kills
/// without scoring, and is caught again at every drag. It never hands in points nor counts idle.
/// </summary>
public class Apoomination : Poo
{
    public const float GrowthPerMorsel = 0.035f;
    public const float ReleaseKillRadius = 0.5f;

    public bool hitFragilePlank;
    public bool deactivationOccurred;
    [Setting] public GameObject? energyEffect;
    /// <summary>The second skeleton (its grown form); the closing level decides when it shows.</summary>
    [Setting] public GameObject? secondSkeleton;

    protected override void Start() => energyEffect?.SetActive(false);

    public override void OnInitialization() => HeavyPoop.PassThroughFragilePlanks(this);

    public override void HandlePlankHit(Collision collision)
    {
        // Slow contacts and anything but a plank leave no splat and do not raise edgesHit.
        if (!collision.GameObject.CompareTag("Plank") || !MovingFast) return;
        edgesHit += 1;
        var r = World.Random;
        Context.Effects.CreatePoopSplatFX(collision.Point, new Vector3(r.Range(0, 90), r.Range(0, 90), r.Range(0, 360)));
    }

    public override void HandleTriggerEnter(Collider other)
    {
        var morsel = other.GetComponentInParent<PoopCollectable>();
        if (morsel != null && !morsel.Eaten)
        {
            Context.Audio.PlaySFX("ChewOnly", 1f, 0.4f);
            // Growth is added, not multiplied: ten morsels add 0.35 to each axis of the scale.
            Transform.LocalScale += new Vector2(GrowthPerMorsel);
            morsel.ShrinkAndDisable();
        }
        if (HeavyPoop.BreakThrough(this, other, "medium")) hitFragilePlank = true;
    }

    public override void HandleVerminTrigger(Collider other)
    {
        if (rb == null) return;
        var v = rb.Velocity;
        // Speed on either axis is enough. For vermin the Entity sits on the collider's parent; for
        // a bug, below, it sits on the collider's own object.
        if (other.Transform.Parent != null && other.CompareTag("Vermin") && (MathF.Abs(v.X) > WakeThreshold || MathF.Abs(v.Y) > WakeThreshold))
        {
            KillVermin(other.Transform.Parent.GameObject.GetComponent<Entity>(), 0.3f, counts: false);
        }
        // Bugs use a fixed threshold of 0.1 and are spared while the creature is halted.
        if (other.CompareTag("Bug") && (MathF.Abs(v.X) > 0.1f || MathF.Abs(v.Y) > 0.1f) && !halted)
        {
            KillBug(other.GetComponent<Entity>(), 0.6f, counts: false);
        }
    }

    public override void ActivatePower()
    {
        usingPower = true;
        energyEffect?.SetActive(true);
        powerPos = Transform.Position;
    }

    public override void DeactivatePower()
    {
        deactivationOccurred = true;
        energyEffect?.SetActive(false);
        PowerKills.RatsAndBatsAround(World, Transform.Position, ReleaseKillRadius);
    }

    /// <summary>
    /// Switches between halted and moving. It halts, closing its mouth once, only after being
    /// flung, when nearly still and not held by a sticky; being stirred clears the halt, so it can
    /// come to rest again later.
    /// </summary>
    public override void HandleDisableUponIdle()
    {
        if (rb == null || usingPower) return;
        var v = rb.Velocity;
        float w = rb.AngularVelocity;
        if (!halted)
        {
            if (StillWithin(v, w, minVelocity) && hasBeenFlung && !heldBySticky)
            {
                CloseMouth();
                halted = true;
            }
        }
        else if (Stirred(v, w))
        {
            halted = false;
        }
    }

    public override void HandleCollision(Collision collision)
    {
        if (collision.GameObject.CompareTag("Plank") && HeavyPoop.AnyFaster(rb, 0.1f))
            Context.CameraImpulse.Fire(GameObject, "medium");
    }
}
