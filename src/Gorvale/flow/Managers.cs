using Gorvale.Engine.Scenes;

namespace Gorvale.Flow;

/// <summary>
/// Marks the object of the persistent managers. When the scene that holds it is loaded again,
/// the new copy removes its object so the first managers keep working.
/// </summary>
public sealed class Managers : Component
{
    protected override void Awake()
    {
        var all = World.FindObjectsOfType<Managers>(includeInactive: true);
        int live = 0;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed) live++;
        if (live > 1) World.Destroy(GameObject);
    }
}
