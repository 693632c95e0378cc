using Gorvale.Context;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.LevelWorld;
using Gorvale.Services;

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

    /// <summary>
    /// A heavy poop entering a plank's trigger: a shake when it moves, and a whole fragile plank broken
    /// (with its sound and achievement step). True when a plank broke.
    /// </summary>
    public static bool BreakThrough(Poo poo, Collider other, string impulse)
    {
        if (!other.isTrigger || !other.CompareTag("Plank")) return false;
        var services = GameContext.Of(poo.World);
        if (AnyFaster(poo.rb, 0.1f)) services.CameraImpulse.Fire(poo.GameObject, impulse);
        var plank = WholeFragilePlank(other);
        if (plank == null) return false;
        plank.Break();
        services.Audio.PlaySFX("BreakableWood", 0f, 0f);
        services.Platform.IncrementAchievement(AchievementIds.achievement_karate_skid, 1);
        return true;
    }
}
