/*
 * Loads small JSON scenes that build on a rig, a template holding a ready list of objects, and
 * checks how the scene's entries override, extend or remove them. World puts the rig, a crate
 * template and the given level into a TestWorld, and each test loads the scene by the name Level.
 * Two tests inspect the objects that result. The theory instead expects a null scene and one
 * logged error.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Scenes;

public class RigTests
{
    /// <summary>
    /// Floor's child and Rules each carry a Recorder with its own label, so a test can tell rig
    /// values from those the level sets. Holder has neither components nor children, so whatever is
    /// found under it came from the level.
    /// </summary>
    private const string Rig = """
        {
          "objects": [
            { "name": "Floor", "position": [0, -1], "components": [ { "type": "BoxCollider", "size": [10, 1] } ],
              "children": [ { "name": "Art", "components": [ { "type": "Recorder", "label": "floor-art" } ] } ] },
            { "name": "Rules", "components": [ { "type": "Recorder", "label": "rules" } ] },
            { "name": "Holder" }
          ]
        }
        """;

    /// <summary>
    /// The entries deliberately come in another order than the rig's (Rules before Floor), which
    /// lets the test tell rig order from level order.
    /// </summary>
    private const string Level = """
        {
          "rig": "rigs/test",
          "objects": [
            { "override": "Rules", "set": { "Recorder": { "label": "level rules" } } },
            { "override": "Floor", "position": [0, -2], "children": [
                { "name": "Art", "set": { "Recorder": { "label": "level floor art" } } },
                { "name": "Grass" } ] },
            { "override": "Holder", "children": [ { "template": "crate", "name": "Crate1", "position": [1, 0] } ] },
            { "name": "Plank", "components": [ { "type": "BoxCollider", "size": [2, 0.2] } ] }
          ]
        }
        """;

    /// <summary>
    /// The level is stored under scenes/Level.json whatever its text, which is why the expected
    /// errors below start with that path. The rig is stored under templates/, and scenes name it
    /// without that folder or the extension.
    /// </summary>
    private static TestWorld World(string level) => new(("templates/rigs/test.json", Rig), ("scenes/Level.json", level),
        ("templates/crate.json", """{ "name": "Crate", "components": [ { "type": "BoxCollider" } ] }"""));

    [Fact]
    public void A_scene_builds_on_its_rig_changing_the_objects_it_names_and_adding_the_rest_after_them()
    {
        using var t = World(Level);
        var scene = t.World.LoadSceneNow("Level")!;
        // Overridden objects keep their places in the rig, and Plank, the one new root object,
        // comes last.
        Assert.Equal(new[] { "Floor", "Rules", "Holder", "Plank" }, scene.RootObjects.Select(o => o.Name));

        var floor = t.World.Find("Floor")!;
        // The override replaces the rig's position and is not added to it: -1 becomes -2, not -3.
        Assert.Equal(new Vector2(0, -2), floor.Transform.Position);
        // The level's override gives no size, so the rig's must survive.
        Assert.Equal(new Vector2(10, 1), floor.GetComponent<BoxCollider>()!.size);
        // The child entry named Art is matched to the rig's Art, and Grass is appended, which
        // makes two children and not three.
        Assert.Equal(new[] { "Art", "Grass" }, Enumerable.Range(0, floor.Transform.ChildCount).Select(i => floor.Transform.GetChild(i).GameObject.Name));
        Assert.Equal("level floor art", floor.Transform.Find("Art")!.GameObject.GetComponent<Recorder>()!.label);
        // A set must change the Recorder already there; adding a second one would also satisfy the
        // label check above.
        Assert.Single(floor.Transform.Find("Art")!.GameObject.Components.OfType<Recorder>());
        Assert.Equal("level rules", t.World.Find("Rules")!.GetComponent<Recorder>()!.label);
        Assert.NotNull(t.World.Find("Holder/Crate1"));
    }

    [Fact]
    public void A_scene_may_remove_an_object_of_its_rig_and_it_never_wakes()
    {
        // A removal may carry a comment, whereas the theory below shows that a key such as
        // position is refused.
        using var t = World("""{ "rig": "rigs/test", "objects": [ { "remove": "Rules", "comment": "no rules here" }, { "name": "Rules2" } ] }""");
        var scene = t.World.LoadSceneNow("Level")!;
        // Running one frame gives a removed object that was still alive somewhere the chance to
        // show up.
        t.World.Frame(1f / 60f);
        Assert.Equal(new[] { "Floor", "Holder", "Rules2" }, scene.RootObjects.Select(o => o.Name));
        Assert.Null(t.World.Find("Rules"));
        // The search is by label because the Recorder on Floor's child is still expected to exist.
        Assert.DoesNotContain(t.World.FindObjectsOfType<Recorder>(), r => r.label == "rules");
    }

    [Theory]
    // Content that would mean something else than it says: a typo in an override, a removal of nothing, a
    // second object under a rig object's name, an override that is also a new object, a reference to what was removed.
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "override": "Ruels", "set": { "Recorder": { "label": "x" } } } ] }""",
        "scenes/Level.json: override \"Ruels\": the rig has no object of that name (it has Floor, Rules, Holder)")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "remove": "Holdr" } ] }""", "scenes/Level.json: remove \"Holdr\": the rig has no object of that name")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "remove": "Holder" }, { "remove": "Holder" } ] }""", "scenes/Level.json: remove \"Holder\": the rig has no object of that name")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "remove": "Holder", "position": [1, 1] } ] }""", "scenes/Level.json: remove \"Holder\": a removal takes no other key (\"position\")")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "name": "Rules", "set": { "Recorder": { "label": "x" } } } ] }""",
        "scenes/Level.json: Rules: the rig already has an object of this name; write \"override\": \"Rules\" to change it")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "override": "Rules", "template": "crate" } ] }""", "scenes/Level.json: override \"Rules\": an override changes the rig's object and takes neither")]
    [InlineData("""{ "objects": [ { "override": "Rules" } ] }""", "scenes/Level.json: override \"Rules\": the scene has no rig")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "override": "Floor", "children": [ { "override": "Art" } ] } ] }""", "scenes/Level.json: Floor/Object: only a scene's own list may override")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "remove": "Holder" }, { "name": "Watcher", "components": [ { "type": "Recorder", "target": "Holder" } ] } ] }""",
        "scenes/Level.json: Watcher: Recorder: target: no object \"Holder\"")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "override": "Rules", "set": { "Recorder": { "Updates": 1 } } } ] }""",
        "scenes/Level.json: Rules: Recorder: Updates: is run-time state, not a setting")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "override": "Floor", "children": [ { "name": "Art", "set": { "BoxCollider": { "size": [1, 1] } } } ] } ] }""",
        "scenes/Level.json: Floor/Art: set: the object has no component BoxCollider")]
    [InlineData("""{ "rig": "rigs/nowhere", "objects": [] }""", "Unknown template 'rigs/nowhere'")]
    [InlineData("""{ "rigg": "rigs/test", "objects": [] }""", "scenes/Level.json: unknown key \"rigg\"")]
    public void A_bad_override_of_the_rig_is_one_error_line_naming_the_scene_file(string level, string expected)
    {
        using var t = World(level);
        var errors = new List<string>();
        // The sink may be called from another thread, so the list is locked while it grows;
        // messages below or beside Error are ignored.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
        try { Assert.Null(t.World.LoadSceneNow("Level")); }
        finally { Log.RemoveSink(sink); }
        // Single fails on no error as well as on two. Only the start is compared, because some
        // expected texts stop before the end of the message.
        Assert.StartsWith(expected, Assert.Single(errors));
    }
}
