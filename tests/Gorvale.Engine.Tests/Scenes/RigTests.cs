/*
 * Checks how a scene file is laid over a rig template. Each test writes a rig, a crate template
 * and a scene into a fresh TestWorld, loads the scene by name with LoadSceneNow, and then inspects
 * either the built objects or the error log. One test follows a valid scene through changed,
 * nested and added objects. The other feeds in faulty scenes and expects a null scene with a
 * single error line. Both go through the World helper, so the rig stays the same and only the
 * scene text varies.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Scenes;

public class RigTests
{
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
    /// Objects whose names match the rig's are changed in place, at the root or below a parent,
    /// while Grass, Crate1 and Plank are new. Rules comes before Floor here, the reverse of the
    /// rig, so the test can tell whose order wins.
    /// </summary>
    private const string Level = """
        {
          "rig": "rigs/test",
          "objects": [
            { "name": "Rules", "set": { "Recorder": { "label": "level rules" } } },
            { "name": "Floor", "position": [0, -2], "children": [
                { "name": "Art", "set": { "Recorder": { "label": "level floor art" } } },
                { "name": "Grass" } ] },
            { "name": "Holder", "children": [ { "template": "crate", "name": "Crate1", "position": [1, 0] } ] },
            { "name": "Plank", "components": [ { "type": "BoxCollider", "size": [2, 0.2] } ] }
          ]
        }
        """;

    private static TestWorld World(string level) => new(("templates/rigs/test.json", Rig), ("scenes/Level.json", level),
        ("templates/crate.json", """{ "name": "Crate", "components": [ { "type": "BoxCollider" } ] }"""));

    [Fact]
    public void A_scene_builds_on_its_rig_changing_the_objects_it_names_and_adding_the_rest_after_them()
    {
        using var t = World(Level);
        var scene = t.World.LoadSceneNow("Level")!;
        // The rig's order holds despite the scene's order, and Plank, unknown to the rig, comes
        // last.
        Assert.Equal(new[] { "Floor", "Rules", "Holder", "Plank" }, scene.RootObjects.Select(o => o.Name));

        var floor = t.World.Find("Floor")!;
        Assert.Equal(new Vector2(0, -2), floor.Transform.Position);
        // The scene gives Floor only a position, so the collider size must survive from the rig.
        Assert.Equal(new Vector2(10, 1), floor.GetComponent<BoxCollider>()!.size);
        Assert.Equal(new[] { "Art", "Grass" }, Enumerable.Range(0, floor.Transform.ChildCount).Select(i => floor.Transform.GetChild(i).GameObject.Name));
        Assert.Equal("level floor art", floor.Transform.Find("Art")!.GameObject.GetComponent<Recorder>()!.label);
        // "set" must alter the Recorder that the rig supplied; a second one added beside it would
        // fail here.
        Assert.Single(floor.Transform.Find("Art")!.GameObject.Components.OfType<Recorder>());
        Assert.Equal("level rules", t.World.Find("Rules")!.GetComponent<Recorder>()!.label);
        Assert.NotNull(t.World.Find("Holder/Crate1"));
    }

    [Theory]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "name": "Rules", "set": { "Recorder": { "Updates": 1 } } } ] }""",
        "scenes/Level.json: Rules: Recorder: Updates: is run-time state, not a setting")]
    [InlineData("""{ "rig": "rigs/test", "objects": [ { "name": "Floor", "children": [ { "name": "Art", "set": { "BoxCollider": { "size": [1, 1] } } } ] } ] }""",
        "scenes/Level.json: Floor/Art: set: the object has no component BoxCollider")]
    [InlineData("""{ "rig": "rigs/nowhere", "objects": [] }""", "Unknown template 'rigs/nowhere'")]
    [InlineData("""{ "rigg": "rigs/test", "objects": [] }""", "scenes/Level.json: unknown key \"rigg\"")]
    public void A_bad_override_of_the_rig_is_one_error_line_naming_the_scene_file(string level, string expected)
    {
        using var t = World(level);
        var errors = new List<string>();
        // Keeps error entries alone, under a lock so that logging from another thread cannot
        // corrupt the list.
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
        // The sink is registered on the static Log, so it is removed even when the assertion
        // throws; otherwise it would go on collecting in later tests.
        try { Assert.Null(t.World.LoadSceneNow("Level")); }
        finally { Log.RemoveSink(sink); }
        // Only the start of the message is compared, but there must be exactly one.
        Assert.StartsWith(expected, Assert.Single(errors));
    }
}
