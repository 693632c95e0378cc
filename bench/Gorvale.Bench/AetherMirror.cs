using System.Diagnostics;
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Gorvale.Bench;

/// <summary>
/// The same bodies as our physics world, in a bare engine world of their own: no callbacks, no contact
/// filter (layer rules become the engine's own collision categories), nothing of ours around the step.
/// The bodies the game moves itself (kinematic ones: vermin, moving planks, detectors) are moved here
/// too before each frame's steps, as the game moves them, so both worlds do the same work. Stepping it
/// beside ours in the same process gives the ratio of our step to the engine alone.
/// </summary>
internal sealed class AetherMirror
{
    private readonly AetherWorld _world;
    private readonly List<(Body Ours, Body Copy)> _moved = new();

    /// <summary>Bodies the game moves by hand, followed here.</summary>
    public int MovedBodies => _moved.Count;

    /// <summary>Puts the game-moved bodies where ours are now, at their speeds: the game's own moves of this frame.</summary>
    public void Follow()
    {
        long t0 = Stopwatch.GetTimestamp();
        foreach (var (ours, copy) in _moved)
        {
            if (!ours.Enabled) continue;
            copy.SetTransform(ours.Position, ours.Rotation);
            copy.LinearVelocity = ours.LinearVelocity;
            copy.AngularVelocity = ours.AngularVelocity;
        }
        Ticks += Stopwatch.GetTimestamp() - t0;
    }

    public AetherMirror(PhysicsWorld ours, LayerTable layers, bool singleThreaded = false)
    {
        var source = ours.Aether;
        _world = new AetherWorld(source.Gravity);
        if (singleThreaded)
        {
            _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
            _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        }
        foreach (var body in source.BodyList)
        {
            if (!body.Enabled) continue;
            var copy = body.DeepClone(_world);
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Awake = body.Awake;
            if (body.BodyType == BodyType.Kinematic) _moved.Add((body, copy));
            for (int i = 0; i < copy.FixtureList.Count; i++)
            {
                var f = copy.FixtureList[i];
                if (f.Tag is not Collider c) continue;
                int layer = c.GameObject.Layer;
                uint mask = 0;
                for (int other = 0; other < 32; other++) if (layers.Collide(layer, other)) mask |= 1u << other;
                f.CollisionCategories = (Category)(1u << layer);
                f.CollidesWith = (Category)mask;
            }
        }
    }

    public long Ticks { get; private set; }
    public long Bytes { get; private set; }
    public long Steps { get; private set; }
    public int ContactCount => _world.ContactCount;

    /// <summary>Steps without counting them.</summary>
    public void Warm(float dt, int steps)
    {
        for (int i = 0; i < steps; i++) _world.Step(dt);
    }

    public void Step(float dt)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _world.Step(dt);
        Ticks += Stopwatch.GetTimestamp() - t0;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        Steps++;
    }

    /// <summary>Bytes per step of a bare engine world: a floor with boxes resting on it, all kept awake.</summary>
    public static double RestingStackBytesPerStep(int boxes, bool singleThreaded, int steps = 600)
    {
        var world = new AetherWorld(new Microsoft.Xna.Framework.Vector2(0, -9.81f));
        if (singleThreaded)
        {
            world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
            world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        }
        var floor = world.CreateBody(new Microsoft.Xna.Framework.Vector2(0, -0.5f), 0, BodyType.Static);
        floor.CreateRectangle(100, 1, 1, Microsoft.Xna.Framework.Vector2.Zero);
        for (int i = 0; i < boxes; i++)
        {
            var b = world.CreateBody(new Microsoft.Xna.Framework.Vector2(-boxes + i * 2f, 0.5f), 0, BodyType.Dynamic);
            b.CreateRectangle(1, 1, 1, Microsoft.Xna.Framework.Vector2.Zero);
            b.SleepingAllowed = false;
        }
        for (int i = 0; i < 200; i++) world.Step(0.01f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) world.Step(0.01f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
    }
}
