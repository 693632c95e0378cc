using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.LevelWorld;

namespace Gorvale.Poops;

/// <summary>What the poops that crash through fragile planks share.</summary>
internal static class HeavyPoop
{
    /// <summary>The poop's solid colliders stop colliding with every fragile plank's box.</summary>
    public static void PassThroughFragilePlanks(Poo poo)
    {
        var mine = new List<Collider>();
        poo.GameObject.GetComponentsInChildren(mine);
        var planks = poo.World.FindObjectsOfType<FragilePlank>(includeInactive: true);
        for (int p = 0; p < planks.Count; p++)
        {
            var box = planks[p].boxCollider ?? planks[p].GetComponent<BoxCollider>();
            if (box == null) continue;
            for (int i = 0; i < mine.Count; i++)
                if (!mine[i].isTrigger) poo.World.Physics.IgnoreCollision(mine[i], box);
        }
    }

    /// <summary>The fragile plank behind a collider, when it is one and still whole.</summary>
    public static FragilePlank? WholeFragilePlank(Collider other)
    {
        var plank = other.GetComponentInParent<FragilePlank>();
        return plank != null && !plank.IsBroken ? plank : null;
    }

    public static bool AnyFaster(Rigidbody? rb, float speed)
    {
        if (rb == null) return false;
        var v = rb.Velocity;
        return MathF.Abs(v.X) > speed || MathF.Abs(v.Y) > speed;
    }
}
