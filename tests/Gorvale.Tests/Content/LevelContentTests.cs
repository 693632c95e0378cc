/*
 * Plays the shipped levels and checks that each holds what the game needs. Every test builds its
 * own harness from PowerLevels.Harness, starts a level, and looks through the world for objects
 * and their settings, mostly after stepping the game a little. Level numbers come from
 * CatalogueContentTests.Levels; LevelsWithFlies narrows that list and LevelsAndShapes multiplies
 * it by window size. Scene files are also read as plain text, to learn which levels hold a fly or
 * a piñata before one is started. StartLevel has to come before the lookups, because the objects
 * arrive with the level's scene.
 */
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
    [MemberData(nameof(Levels))]
    public void Every_level_loads_cleanly_and_is_dressed(int level)
    {
        // The capture opens before the harness, so errors logged while the harness is built, the
        // level loads or the first second plays all count. Disposal runs in reverse order, so it
        // also outlives the harness.
        using var log = new LogCapture(LogLevel.Error);
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        h.Step(1f);
        Assert.Empty(log.Messages);

        Assert.NotEmpty(h.World.FindObjectsOfType<Camera>());
        // The harness switches the loader off and announces the interface itself.
        Assert.Contains(h.World.FindObjectsOfType<UILoader>(includeInactive: true), l => l.scene == "LevelUI");
        // The null-conditional call turns a missing GameController into the same failed assertion
        // as a missing component, instead of a null reference exception.
        Assert.NotNull(h.World.Find("GameController")?.GetComponent<PlayerInputComponent>());
        // Without its recorder a level's wins have no play to prove them, and no best of it is ever entered.
        Assert.Single(h.World.FindObjectsOfType<PlayRecorder>());

        var bum = h.World.FindObjectOfType<Bum>()!;
        Assert.NotNull(bum.skeletonAnimation?.Skeleton);
        // The comparison covers order as well as content, so moving an entry in the bum's list
        // fails here just as removing one does.
        Assert.Equal(new[] { "default", "Tan", "Brown", "Dark" }, bum.bumEthnicities);
        Assert.Equal(3, bum.bumCosmetics.Count);

        // The bucket's shake moves its art only: nothing under the animator may collide.
        var bucket = h.World.FindObjectOfType<Bucket>()!.GameObject;
        // The animator may sit on the bucket itself or below it, so the bucket's own object is
        // asked first and its children after.
        var shaker = bucket.GetComponent<TriggerAnimator>() ?? bucket.GetComponentInChildren<TriggerAnimator>();
        Assert.NotNull(shaker);
        Assert.Null(shaker!.GameObject.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.Contains(shaker.clips, c => c.trigger == "Shake");

        foreach (var collider in h.World.FindObjectsOfType<Collider>())
        {
            var go = collider.GameObject;
            // Only solid colliders tagged Plank must have art; triggers and colliders with other
            // tags are passed over. The sprite may sit on a child of the plank.
            if (!go.CompareTag("Plank") || collider.isTrigger) continue;
            Assert.True(go.GetComponentInChildren<SpriteRenderer>() != null, go.Transform.Path + " has no art");
        }
    }

    /// <summary>The shipped levels whose scene holds a fly.</summary>
    public static TheoryData<int> LevelsWithFlies() => new(Levels().Select(row => (int)row[0])
        .Where(n => File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", "Level " + n + ".json")).Contains("\"vermin/fly\"", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(LevelsWithFlies))]
    public void Vermin_pass_through_each_other_and_flies_ride_kinematic_bodies(int level)
    {
        using var h = PowerLevels.Harness();
        h.StartLevel(level);
        h.Step(2.5f); // past every fly's start delay
        var layers = h.World.Content.Layers;
        int vermin = layers.IndexOf("Vermin");
        // Both halves matter: a layer that collided with nothing would pass the first check, but
        // poop could then no longer hit the vermin.
        Assert.False(layers.Collide(vermin, vermin));
        Assert.True(layers.Collide(vermin, layers.IndexOf("Poop")));

        var flies = h.World.FindObjectsOfType<Gorvale.LevelWorld.Fly>();
        // The level was chosen by the text of its scene file. This makes sure flies really came
        // into the world, since the two checks below would pass on an empty list.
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
    [MemberData(nameof(Levels))]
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
        // The position must equal the requested point exactly, so an effect placed with an offset
        // fails. No step runs between the call and this check, so the object has had no time to
        // move or switch off.
        Assert.Contains(vfx.poopSplats, s => s.ActiveSelf && s.Transform.Position == at);
        Assert.Contains(vfx.poopBounces, b => b.ActiveSelf && b.Transform.Position == at);

        var bucket = h.World.FindObjectOfType<Bucket>()!;
        bucket.Splash();
        var splashes = new List<Gorvale.Engine.Effects.ParticleSystem>();
        // Fills the list handed in. One playing system among those found under the bucket is
        // enough.
        bucket.GameObject.GetComponentsInChildren(splashes, true);
        Assert.Contains(splashes, p => p.IsPlaying);

        foreach (var poop in h.Queue.spawnedPoops)
        {
            var poo = poop.GetComponent<Poo>()!;
            Assert.NotNull(poo.flyTemplate);
            // The poop names its particle child in its ps field, so that field and the child's
            // name must be changed together; a name that finds nothing fails here.
            Assert.NotNull(poop.Transform.Find(poo.ps)?.GameObject.GetComponent<Gorvale.Engine.Effects.ParticleSystem>());
        }

        Assert.NotNull(h.World.FindObjectOfType<Gorvale.Core.FPSCounter>());
        // More than a second of game time passes before the rate is read, and the range allows ten
        // frames either side of 60, both ends included.
        h.Step(1.2f);
        Assert.InRange(h.Game.fps, 50, 70);
    }

    /// <summary>
    /// Passes on the catalogue's rows. The first cell of a row is the level number as an int, which
    /// the other sources here cast and build scene names from.
    /// </summary>
    public static IEnumerable<object[]> Levels() => CatalogueContentTests.Levels();

    // The piñata's trails and points exist for a player only where one hangs, inside the room a fling can reach.
    [Fact]
    public void The_pinata_hangs_within_reach_in_levels_of_three_acts()
    {
        // The level list is read from the first component of the template, so the order of
        // components there matters. A scene name listed twice makes ToDictionary throw.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json")));
        var acts = doc.RootElement.GetProperty("components")[0].GetProperty("levels").EnumerateArray()
            .ToDictionary(l => l.GetProperty("levelSceneName").GetString()!, l => l.GetProperty("act").GetString()!);
        // The quotes are part of the search, so only the exact template name matches, not a longer
        // name that starts the same way.
        var withPinata = Levels().Select(row => (int)row[0])
            .Where(n => File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", "Level " + n + ".json")).Contains("\"props/pinyata\"", StringComparison.Ordinal))
            .ToList();
        // Acts are counted, not levels: three piñatas of which two hang in the same act give 2 and
        // fail. A level missing from the template's list throws at the lookup.
        Assert.True(withPinata.Select(n => acts["Level " + n]).Distinct().Count() >= 3, "the piñata hangs only in " + string.Join(", ", withPinata));
        foreach (var level in withPinata)
        {
            // Each level gets a fresh harness, disposed at the end of the pass, so Assert.Single
            // never counts the piñata of the level before.
            using var h = PowerLevels.Harness();
            h.StartLevel(level);
            h.Step(0.5f);
            var pinata = Assert.Single(h.World.FindObjectsOfType<Gorvale.Cosmetics.TrailPinyata>());
            Assert.True(pinata.pointsForHitting > 0 && pinata.chanceOfSpawn >= 100, "Level " + level + ": the piñata may not hang or pays nothing");
            var at = pinata.Transform.Position;
            // The bounds themselves are out of reach: a piñata at x = 15.5 fails, one at 15.4
            // passes.
            Assert.True(at.X > 0.5f && at.X < 15.5f && at.Y > 1f && at.Y < 8.7f, "Level " + level + ": the piñata at " + at + " is out of a fling's reach");
        }
    }

    /// <summary>
    /// Pairs every level with five window sizes, from 800x600 (1.33 times as wide as high) to
    /// 2560x1080 (about 2.37), so a view that suits one shape cannot hide a cut at another.
    /// </summary>
    public static IEnumerable<object[]> LevelsAndShapes() =>
        from level in CatalogueContentTests.Levels().Select(l => (int)l[0])
        from shape in new[] { (800, 600), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080) }
        select new object[] { level, shape.Item1, shape.Item2 };

    [Theory]
    [MemberData(nameof(LevelsAndShapes))]
    public void Every_level_frames_its_whole_play_area_with_backdrop_all_round(int level, int width, int height)
    {
        using var h = PowerLevels.Harness();
        // The window size is set before the level starts, so whatever reads it during loading
        // already gets the size under test.
        h.World.SetService(new Gorvale.Engine.Platform.ScreenInfo(width, height));
        h.StartLevel(level);
        var camera = Cameras.Of(h.World).Main!;
        camera.Transform.LocalPosition = Microsoft.Xna.Framework.Vector2.Zero; // where the intro pan ends (the harness records it)
        h.Step(0.1f);
        var (min, size) = camera.ViewRect;
        var max = min + size;
        // The margin stands for the object's reach around its position. With a view starting at x
        // = 0, an object at 0.5 with margin 0.6 fails, because 0.5 - 0.6 is below 0.
        void InView(GameObject go, float margin)
        {
            var p = go.Transform.Position;
            Assert.True(p.X - margin >= min.X && p.X + margin <= max.X && p.Y - margin >= min.Y && p.Y + margin <= max.Y,
                $"{go.Transform.Path} at {p} is outside the view {min}..{max} at {width}x{height}");
        }
        InView(h.World.Find("Bum")!, 0.6f);
        InView(h.World.FindObjectOfType<Bucket>()!.GameObject, 0.6f);
        var vermin = h.World.Find("Vermin")!.Transform;
        for (int i = 0; i < vermin.ChildCount; i++) InView(vermin.GetChild(i).GameObject, 0.3f);

        // The backdrop (drawn up from its bottom centre) covers the view's sides and top; below it lies earth.
        var backdrop = h.World.Find("Art Backdrop")!;
        var art = backdrop.GetComponent<SpriteRenderer>()!;
        var at = backdrop.Transform.Position;
        // Width counts half to each side of the position, height counts whole from it upwards: at
        // (8, 0) with size (20, 12) the backdrop covers x from -2 to 18 and y up to 12.
        Assert.True(at.X - art.size.X / 2 <= min.X && at.X + art.size.X / 2 >= max.X && at.Y + art.size.Y >= max.Y,
            $"the backdrop {at} {art.size} does not cover the view {min}..{max} at {width}x{height}");
        // The backdrop's lower edge is not compared with the view, because the camera's background
        // colour fills what lies beneath; that colour must match exactly.
        Assert.Equal(new Microsoft.Xna.Framework.Color(0x6f, 0x45, 0x26), camera.backgroundColor);
    }
}
