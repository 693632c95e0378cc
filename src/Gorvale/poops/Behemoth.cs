/*
 * Uses HeavyPoop to pass through and break fragile planks, notes in hitFragilePlank that one
 * broke, and fires a "large" camera impulse when it collides with a plank while moving faster than
 * 0.1.
 */
using Gorvale.Engine.Physics;

namespace Gorvale.Poops;

/// <summary>The huge heavy poop: flies straight through fragile planks, breaking them.</summary>
public class Behemoth : Poo
{
    public bool hitFragilePlank;

    public override void OnInitialization() => HeavyPoop.PassThroughFragilePlanks(this);

    public override void HandleTriggerEnter(Collider other)
    {
        if (HeavyPoop.BreakThrough(this, other, "large")) hitFragilePlank = true;
    }

    public override void HandleCollision(Collision collision)
    {
        if (collision.GameObject.CompareTag("Plank") && HeavyPoop.AnyFaster(rb, 0.1f))
            Context.CameraImpulse.Fire(GameObject, "large");
    }
}
