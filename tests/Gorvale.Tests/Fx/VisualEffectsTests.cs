/*
 * Tests the visual effects on worlds stepped by hand: splat pooling, colour grading, the frame
 * rate counter and the ray fade. Each test builds its own world through NewWorld, adds the
 * component it needs, and reads the state left after a call or a counted number of frames. Splats
 * are asked for through the context's Effects and checked on the VFXManager's list, whose order
 * tells which effect is reused next.
 */
using Gorvale.Tests.Core;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Fx;

public class VisualEffectsTests
{
    private static World NewWorld()
    {
        var content = new ContentLibrary(ContentLibrary.Locate());
        // Registers the game's component types, so that a template such as the shipped effect
        // manager can be built from content.
        content.Components.Register(typeof(VFXManager).Assembly);
        var world = new World(content);
        TestHost.Build(world);
        return world;
    }

    [Fact]
    public void Four_quick_splats_use_the_three_pooled_effects_in_order_then_replay_the_first()
    {
        var world = NewWorld();
        var scene = world.GetOrCreateScene("Fx");
        var pool = Enumerable.Range(0, 3).Select(i =>
        {
            var go = world.CreateObject("Splat" + i, scene);
            // Pooled effects start inactive; playing one is what must switch it on.
            go.SetActive(false);
            go.AddComponent<VFX>();
            return go;
        }).ToList();
        var manager = new VFXManager { poopSplats = new List<GameObject>(pool) };
        world.CreateObject("VFXManager", scene).AddComponent(manager);
        var effects = GameContext.Of(world).Effects;

        // Four spots for three effects: the fourth has to take Splat0 again, which ends at (4, 0)
        // while the other two stay where they were put.
        var spots = new[] { new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0), new Vector2(4, 0) };
        foreach (var p in spots) effects.CreatePoopSplatFX(p, new Vector3(0, 0, 30));

        Assert.All(pool, go => Assert.True(go.ActiveSelf));
        Assert.Equal(new Vector2(4, 0), pool[0].Transform.Position);
        Assert.Equal(new Vector2(2, 0), pool[1].Transform.Position);
        Assert.Equal(new Vector2(3, 0), pool[2].Transform.Position);
        Assert.True(manager.allSplatsEnabled);
        // The replayed effect moves to the back, turning 0, 1, 2 into 1, 2, 0, which leaves the
        // one that has played longest in front.
        Assert.Equal(new[] { pool[1], pool[2], pool[0] }, manager.poopSplats);
        Assert.False(manager.allBouncesEnabled);
    }

    [Fact]
    public void The_shipped_effect_pool_plays_and_returns_its_effects_when_their_particles_are_gone()
    {
        var world = NewWorld();
        // Instantiate is given no scene below, so the active one is set first.
        world.ActiveScene = world.GetOrCreateScene("Fx");
        var root = world.Instantiate(new Template("fx/vfx_manager"));
        var manager = root.GetComponent<VFXManager>()!;
        Assert.Equal(4, manager.poopSplats.Count);
        Assert.All(manager.poopSplats, go => Assert.False(go.ActiveSelf));
        GameContext.Of(world).Effects.CreatePoopSplatFX(new Vector2(1, 2), Vector3.Zero);
        // Playing one splat while others are idle does not reorder the list, so index 0 is still
        // the effect just played.
        var splat = manager.poopSplats[0];
        world.Frame(1f / 60f);
        Assert.True(splat.ActiveSelf);
        Assert.True(splat.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
        // Ninety frames are 1.5 s, by which time the particles must have died and the effect
        // switched itself off for reuse.
        for (int i = 0; i < 90; i++) world.Frame(1f / 60f);
        Assert.False(splat.ActiveSelf);
    }

    [Fact]
    public void Toggling_colour_grading_twice_comes_back_to_where_it_started()
    {
        var world = NewWorld();
        var controller = world.CreateObject("Grade", world.GetOrCreateScene("Fx")).AddComponent<ColorGradeController>();
        Assert.True(ColorGrading.Of(world).Enabled);
        controller.ToggleFX();
        Assert.False(ColorGrading.Of(world).Enabled);
        controller.ToggleFX();
        Assert.True(ColorGrading.Of(world).Enabled);
        Assert.True(controller.Enabled);
    }

    [Fact]
    public void The_frame_rate_changes_at_most_once_per_second_even_in_slow_motion()
    {
        var world = NewWorld();
        var counter = world.CreateObject("FPS", world.GetOrCreateScene("Fx")).AddComponent<FPSCounter>();
        // Changes are timed below in unscaled seconds, so a counter that waited on scaled time
        // would update four times too slowly.
        world.Clock.TimeScale = 0.25f;
        var seen = new List<(double Time, int Value)>();
        int last = -1;
        for (int i = 0; i < 300; i++)
        {
            // 2.5 s at 60 frames a second, then 5 s at 30, long enough for the counter to settle
            // on each rate.
            world.Frame(i < 150 ? 1f / 60f : 1f / 30f);
            if (counter.Value != last) { seen.Add((world.Clock.UnscaledTime, counter.Value)); last = counter.Value; }
        }
        Assert.Equal(60, seen[0].Value);
        Assert.Contains(seen, s => s.Value == 30);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].Time - seen[i - 1].Time >= 1.0 - 1e-6);
    }

    [Fact]
    public void A_ray_hidden_mid_fade_fades_back_to_its_set_opacity()
    {
        var world = NewWorld();
        var go = world.CreateObject("Ray", world.GetOrCreateScene("Fx"));
        // Built inactive so that the alpha of 200 is in place before the ray first becomes active.
        go.SetActive(false);
        var image = go.AddComponent<Gorvale.Engine.UI.Image>();
        image.color = new Color(255, 240, 200, 200);
        go.AddComponent<RayAnimation>();
        go.SetActive(true);
        // A third of a second in, the alpha must lie strictly between 0 and 200. Hiding the ray
        // now would expose a fade that took this partial value as its target instead of 200.
        for (int i = 0; i < 20; i++) world.Frame(1f / 60f);
        Assert.InRange(image.color.A, 1, 199);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0, image.color.A);
        for (int i = 0; i < 80; i++) world.Frame(1f / 60f);
        Assert.Equal(200, image.color.A);
    }
}
