/*
 * Tests the shipped levels in two ways: by reading their JSON directly, and by loading each level
 * in a GameHarness and looking at the objects that result. Catalogue is the common source, taking
 * scene, number and act from the game state template in file order, and Levels turns it into one
 * theory case per numbered level. The JSON tests cover numbering, unique names, the closing scene
 * and the order in which kinds are introduced. The loading test covers logged errors, music,
 * backdrop, ceiling height and, through Drawn, whether solid boxes have art over them.
 */
using System.Text.Json;
using Gorvale.Audio;
using Gorvale.Core;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Content;

/// <summary>The shipped catalogue: forty levels over five acts, each act dressed and scored in its own way.</summary>
public sealed class CatalogueContentTests
{
    private static readonly string[] Acts = { "Act1", "Act2", "Act3", "Act4", "Act5" };

    /// <summary>
    /// Relies on the levels sitting in the template's first component. A missing field or an
    /// unknown act name throws, which fails the tests that call this.
    /// </summary>
    public static List<(string scene, int number, Act act)> Catalogue()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json")));
        return doc.RootElement.GetProperty("components")[0].GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("levelSceneName").GetString()!, l.GetProperty("levelNumber").GetInt32(), Enum.Parse<Act>(l.GetProperty("act").GetString()!)))
            .ToList();
    }

    /// <summary>
    /// The prefix, with its trailing space, leaves out the closing scene, which has no number in
    /// its name.
    /// </summary>
    public static IEnumerable<object[]> Levels() => Catalogue().Where(l => l.scene.StartsWith("Level ", StringComparison.Ordinal)).Select(l => new object[] { l.number });

    [Fact]
    public void The_catalogue_holds_whole_acts_of_eight_levels_in_play_order()
    {
        var levels = Catalogue().Where(l => l.scene.StartsWith("Level ", StringComparison.Ordinal)).ToList();
        Assert.True(levels.Count > 0 && levels.Count % 8 == 0 && levels.Count <= 40, levels.Count + " levels do not fill whole acts of eight");
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.number));
        Assert.All(levels, l => Assert.Equal("Level " + l.number, l.scene));
        // Integer division gives the act from the number: level 8 gives 7 / 8 = 0, the first act,
        // and level 9 gives 8 / 8 = 1, the second.
        Assert.All(levels, l => Assert.Equal((Act)((l.number - 1) / 8), l.act));
        // The closing level, once it exists, comes after them all.
        var rest = Catalogue().Skip(levels.Count).Select(l => l.scene).ToList();
        // Skipping as many entries as there are numbered levels also proves the order: an "End"
        // placed earlier would push a numbered level into the rest and fail here.
        Assert.True(rest.Count == 0 || rest.SequenceEqual(new[] { "End" }), "after the levels comes only \"End\": " + string.Join(", ", rest));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_loads_cleanly_with_its_acts_look_and_music_and_draws_every_solid_surface_where_it_is(int number)
    {
        var catalogue = Catalogue();
        var act = catalogue.First(l => l.number == number).act;
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        // The sink hangs on the shared log, so the finally block has to remove it, or it would go
        // on collecting errors from later tests.
        Log.AddSink(sink);
        try
        {
            using var h = new GameHarness(1, game =>
            {
                // The game's own list is replaced by the whole catalogue, so each level number in
                // the theory can be looked up.
                game.levels.Clear();
                foreach (var (scene, n, a) in catalogue)
                    game.levels.Add(new Level { levelName = scene, levelNumber = n, levelSceneName = scene, act = a, locked = n > 1 });
            });
            h.LoadLevel(number);
            // Running on for half a second lets errors from the first frames, and from scenes
            // loaded after the level, reach the list before it is checked.
            h.Step(0.5f);
            Assert.Empty(errors);

            // The act's music and backdrop.
            var music = h.World.FindObjectOfType<LevelMusic>();
            Assert.NotNull(music);
            // The first act uses the plain names and later ones add a suffix: the third expects
            // "LevelThemeAct3" and "world/backdrop_act3", in lower case for the picture.
            Assert.Equal(act == Act.Act1 ? "LevelTheme" : "LevelTheme" + act, music!.theme);
            Assert.True(File.Exists(Path.Combine(GameHarness.ContentFolder, "sounds", music.theme + ".json")), music.theme + " has no recipe");
            var backdrop = h.World.Find("Art Backdrop")!.GetComponent<SpriteRenderer>()!.sprite;
            Assert.Equal(act == Act.Act1 ? "world/backdrop" : "world/backdrop_" + act.ToString().ToLowerInvariant(), backdrop);

            // The ceiling shows at the top of the view, not metres above it.
            var camera = h.World.Find("CameraController")!.Transform.Position.Y + h.World.FindObjectOfType<Camera>()!.orthographicSize;
            var ceiling = h.World.Find("Ceiling")!;
            float ceilingBottom = ceiling.Transform.Position.Y - ceiling.GetComponent<BoxCollider>()!.size.Y / 2;
            Assert.True(ceilingBottom <= camera + 0.05f, $"the ceiling starts at {ceilingBottom} m, above the view's top at {camera} m");

            foreach (var box in h.World.FindObjectsOfType<BoxCollider>())
            {
                var go = box.GameObject;
                // Triggers, buckets, the floor and objects on layers 8 to 10 are exempt from the
                // art check; any other box has to be covered.
                if (box.isTrigger || go.CompareTag("Bucket") || go.Name == "Floor" || go.Layer is 8 or 9 or 10) continue;
                Assert.True(Drawn(box), go.Transform.Path + " is solid where no art is drawn");
            }
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>True when a picture on the collider's object or below it covers every corner of the box.</summary>
    private static bool Drawn(BoxCollider box)
    {
        // Corners go from the box's local space to the world and then into each sprite's local
        // space, so rotated or scaled objects are compared correctly. A single sprite must hold
        // all four corners: two pictures that cover half the box each do not count.
        var t = box.Transform;
        var half = box.size / 2;
        var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
            .Select(c => t.TransformPoint(box.offset + c * half)).ToList();
        var art = new List<SpriteRenderer>();
        box.GameObject.GetComponentsInChildren(art);
        foreach (var sprite in art.Where(s => s.IsVisible))
        {
            var s = sprite.Transform;
            var extent = sprite.size / 2;
            if (corners.All(c =>
            {
                var local = s.InverseTransformPoint(c);
                // The slack of 0.06 is in the sprite's own units: a sprite 2 wide accepts corners
                // up to 1.06 from its centre.
                return MathF.Abs(local.X) <= extent.X + 0.06f && MathF.Abs(local.Y) <= extent.Y + 0.06f;
            })) return true;
        }
        return false;
    }

    [Fact]
    public void The_closing_level_shows_the_stink_at_the_views_left_edge_and_its_clouds_drift_behind()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", "End.json")));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        bool Holds(JsonElement o, string type) =>
            o.TryGetProperty("components", out var c) && c.EnumerateArray().Any(x => x.GetProperty("type").GetString() == type);
        // Both components have to be on the same object; finding them on two separate ones is not
        // enough.
        Assert.Contains(objects, o => Holds(o, "StankController") && Holds(o, "ParticleSystem"));
        var clouds = objects.Where(o => o.TryGetProperty("name", out var n) && n.GetString()!.StartsWith("Cloud", StringComparison.Ordinal)).ToList();
        // Needed because the check on all clouds would pass on an empty list.
        Assert.NotEmpty(clouds);
        Assert.All(clouds, c => Assert.True(Holds(c, "ParallaxBackground"), c.GetProperty("name").GetString() + " does not drift"));
    }

    [Fact]
    public void No_two_objects_of_a_level_share_a_name()
    {
        // A level changes its rig's objects by name, and a lesson added twice plays twice.
        var faults = new List<string>();
        // Takes in the closing scene as well, and gathers faults from all scenes so that one run
        // reports them together.
        foreach (var (scene, _, _) in Catalogue())
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", scene + ".json")));
            // Objects without a name property are left out, as they would otherwise break the
            // lookup of the name.
            faults.AddRange(doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.TryGetProperty("name", out _)).GroupBy(o => o.GetProperty("name").GetString())
                .Where(g => g.Count() > 1).Select(g => scene + ": " + g.Count() + " objects named " + g.Key));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_kind_is_introduced_by_a_level_of_its_own_before_any_level_uses_it()
    {
        var order = new[] { "slipper", "sirsticksalot", "behemoth", "nutJob" };
        // mrBrown is available from the start and is not in the order above, so the number
        // introduced less one is the index of the next kind: with one introduced, order[0],
        // "slipper", must come next. A fifth unlock would run past the array and fail the test.
        var introduced = new List<string> { "mrBrown" };
        foreach (var (scene, n, _) in Catalogue().Where(l => l.scene.StartsWith("Level ", StringComparison.Ordinal)))
        {
            var text = File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "scenes", scene + ".json"));
            // The scene is searched as raw text, so the key counts wherever it stands, but only
            // its first occurrence is read.
            var unlock = System.Text.RegularExpressions.Regex.Match(text, "\"pooToUnlock\"\\s*:\\s*\"(\\w+)\"");
            if (unlock.Success)
            {
                Assert.Equal(order[introduced.Count - 1], unlock.Groups[1].Value);
                // Added before the uses are checked, so a level may use the very kind it
                // introduces.
                introduced.Add(unlock.Groups[1].Value);
            }
            foreach (System.Text.RegularExpressions.Match used in System.Text.RegularExpressions.Regex.Matches(text, "\"poops/(\\w+)\""))
                Assert.True(introduced.Contains(used.Groups[1].Value), scene + " uses " + used.Groups[1].Value + " before a level introduces it");
        }
    }
}
