using Gorvale.Engine.Physics;
using Gorvale.Engine.Scenes;
using Gorvale.LevelWorld;
using Microsoft.Xna.Framework;

namespace Gorvale.Poops;

/// <summary>Kills dealt by powers: no points, no counters, no awards.</summary>
public static class PowerKills
{
    [ThreadStatic] private static List<Collider>? _hits;

    /// <summary>Every rat and bat whose vermin trigger lies within <paramref name="radius"/> takes damage.</summary>
    public static void RatsAndBatsAround(World world, Vector2 centre, float radius)
    {
        var hits = _hits ??= new List<Collider>();
        hits.Clear();
        world.Physics.OverlapCircle(centre, radius, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.isTrigger || !c.CompareTag("Vermin") || c.Transform.Parent == null) continue;
            var parent = c.Transform.Parent.GameObject;
            if (parent.GetComponent<Rat>() == null && parent.GetComponent<Bat>() == null) continue;
            parent.GetComponent<Entity>()?.TakeDamage();
        }
        hits.Clear();
    }
}
