using Gorvale.Core;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Flow;
using Gorvale.Input;
using Gorvale.Poops;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;

namespace Gorvale.Tests.Content;

public sealed class LevelContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_level_loads_cleanly_and_is_dressed(int level)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            using var h = PowerLevels.Harness();
            h.StartLevel(level);
            h.Step(1f);
            Assert.Empty(errors);

            Assert.NotEmpty(h.World.FindObjectsOfType<Camera>());
            // The harness switches the loader off and announces the interface itself.
            Assert.Contains(h.World.FindObjectsOfType<UILoader>(includeInactive: true), l => l.scene == "LevelUI");
            Assert.NotNull(h.World.Find("GameController")?.GetComponent<PlayerInputComponent>());

            var bum = h.World.FindObjectOfType<Bum>()!;
            Assert.NotNull(bum.skeletonAnimation?.Skeleton);
            Assert.Equal(new[] { "default", "Tan", "Brown", "Dark" }, bum.bumEthnicities);
            Assert.Equal(3, bum.bumCosmetics.Count);

            // The bucket's shake moves its art only: nothing under the animator may collide.
            var bucket = h.World.FindObjectOfType<Bucket>()!.GameObject;
            var shaker = bucket.GetComponent<TriggerAnimator>() ?? bucket.GetComponentInChildren<TriggerAnimator>();
            Assert.NotNull(shaker);
            Assert.Null(shaker!.GameObject.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.Contains(shaker.clips, c => c.trigger == "Shake");

            foreach (var collider in h.World.FindObjectsOfType<Collider>())
            {
                var go = collider.GameObject;
                if (!go.CompareTag("Plank") || collider.isTrigger) continue;
                Assert.True(go.GetComponentInChildren<SpriteRenderer>() != null, go.Transform.Path + " has no art");
            }
        }
        finally { Log.RemoveSink(sink); }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Vermin_pass_through_each_other_and_flies_ride_kinematic_bodies(int level)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        h.Step(2.5f); // past every fly's start delay
        var layers = h.World.Content.Layers;
        int vermin = layers.IndexOf("Vermin");
        Assert.False(layers.Collide(vermin, vermin));
        Assert.True(layers.Collide(vermin, layers.IndexOf("Poop")));

        var flies = h.World.FindObjectsOfType<Gorvale.LevelWorld.Fly>();
        Assert.NotEmpty(flies);
        foreach (var fly in flies)
        {
            var rb = fly.GetComponent<Rigidbody>();
            Assert.True(rb != null && rb.bodyType == BodyKind.Kinematic, fly.Transform.Path + " has no kinematic body");
        }
        // Moved by velocity along its path, not teleported: a fly under way has a speed.
        Assert.All(flies, f => Assert.True(f.GetComponent<Rigidbody>()!.Velocity.LengthSquared() > 0f, f.Transform.Path + " stands still"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_level_shows_its_effects_and_counts_its_frames(int level)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);

        // The effect service is the level's pools: a splat lands on a pooled object, nothing is made.
        var vfx = h.World.FindObjectOfType<Gorvale.Fx.VFXManager>();
        Assert.NotNull(vfx);
        Assert.NotEmpty(vfx!.poopSplats);
        Assert.NotEmpty(vfx.poopBounces);
        var at = new Microsoft.Xna.Framework.Vector2(3f, 1f);
        h.Services.Effects.CreatePoopSplatFX(at, Microsoft.Xna.Framework.Vector3.Zero);
        h.Services.Effects.CreatePoopBounceFX(at, 0f);
        Assert.Contains(vfx.poopSplats, s => s.ActiveSelf && s.Transform.Position == at);
        Assert.Contains(vfx.poopBounces, b => b.ActiveSelf && b.Transform.Position == at);

        var bucket = h.World.FindObjectOfType<Bucket>()!;
        bucket.Splash();
        var splashes = new List<Gorvale.Engine.Effects.ParticleSystem>();
        bucket.GameObject.GetComponentsInChildren(splashes, true);
        Assert.Contains(splashes, p => p.IsPlaying);

        foreach (var poop in h.Queue.spawnedPoops)
        {
            var poo = poop.GetComponent<Poo>()!;
            Assert.NotNull(poo.flyTemplate);
            Assert.NotNull(poop.Transform.Find(poo.ps)?.GameObject.GetComponent<Gorvale.Engine.Effects.ParticleSystem>());
        }

        Assert.NotNull(h.World.FindObjectOfType<Gorvale.Core.FPSCounter>());
        h.Step(1.2f);
        Assert.InRange(h.Game.fps, 50, 70);
    }
}
