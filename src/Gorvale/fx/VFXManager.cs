/*
 * Serves the level's splat and bounce effects to the rest of the game. Awake registers a Pools
 * object as IVisualEffects in the world's context and OnDestroy withdraws it; calls on that
 * service pass through Pools to the manager and end in Place, which positions and starts one
 * effect from the matching list. Each list has its own used-up flag, passed by reference so that
 * Place can set it.
 */
using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>
/// The level's pooled splat and bounce effects. Until a pool has been used up, inactive effects are
/// taken first; after that the pool is recycled least recently used first.
/// </summary>
public sealed class VFXManager : Component
{
    [Setting] public List<GameObject> poopSplats = new();
    [Setting] public List<GameObject> poopBounces = new();
    public bool allSplatsEnabled, allBouncesEnabled;

    private Pools? _pools;

    protected override void Awake()
    {
        _pools = new Pools(this);
        GameContext.Of(World).Serve<IVisualEffects>(_pools);
    }

    protected override void OnDestroy()
    {
        if (_pools != null) GameContext.Of(World).Withdraw<IVisualEffects>(_pools);
    }

    public void CreatePoopSplatFX(Vector2 position, Vector3 rotation) => Place(poopSplats, ref allSplatsEnabled, position, rotation.Z);

    public void CreatePoopBounceFX(Vector2 position, Vector3 rotation) => Place(poopBounces, ref allBouncesEnabled, position, rotation.Z);

    private static void Place(List<GameObject> pool, ref bool usedUp, Vector2 position, float degrees)
    {
        if (pool.Count == 0) return;
        // Once a call has found every effect active, later calls skip this search, even if some
        // effects have gone inactive since.
        if (!usedUp)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                if (pool[i].ActiveSelf) continue;
                pool[i].Transform.Position = position;
                pool[i].Transform.Rotation = degrees;
                pool[i].SetActive(true); // activating plays it
                return;
            }
            usedUp = true;
        }
        var first = pool[0];
        first.Transform.Position = position;
        first.Transform.Rotation = degrees;
        // Moving the front effect to the back makes the list a queue: A, B, C becomes B, C, A, so
        // the next call takes B.
        pool.RemoveAt(0);
        pool.Add(first);
        if (!first.ActiveSelf) first.SetActive(true);
        // An effect that was still active gets no activation, so it is started again explicitly.
        first.GetComponent<VFX>()?.PlayEffect();
    }

    /// <summary>The manager as the game's effect service.</summary>
    private sealed class Pools : ParticleEffects
    {
        private readonly VFXManager _owner;

        public Pools(VFXManager owner) { _owner = owner; }

        public override void CreatePoopSplatFX(Vector2 position, Vector3 euler) => _owner.CreatePoopSplatFX(position, euler);

        public override void CreatePoopBounceFX(Vector2 position, float rotation) => _owner.CreatePoopBounceFX(position, new Vector3(0, 0, rotation));
    }
}
