/*
 * Gives scene JSON to a TestWorld as pairs of path and text, and checks how the loader treats it.
 * Broken content must yield a null scene and one logged error that leads to the spot, while good
 * content must have its references filled in. Scene names that lead out of the content folder are
 * refused before any scene comes back. The components Recorder and Follower supply the fields that
 * the JSON sets.
 */
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Tests.Scenes;

public class ContentErrorTests
{
    /// <summary>
    /// An expected line runs from file to object path, component, field and complaint, leaving out
    /// the levels that do not apply: a child reads as A/B, and text that is not JSON names only the
    /// file. The values 1e39 and 1e300 are valid JSON but exceed the largest single-precision
    /// number, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "scenes/Bad.json: A: unknown component \"Nope\"")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Recorder", "colour": 1 } ] } ] } ] }""", "scenes/Bad.json: A/B: Recorder: unknown field \"colour\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "label": 5 } ] } ] }""", "scenes/Bad.json: A: Recorder: label: expected text, found 5")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Recorder", "Updates": 3 } ] } ] }""", "scenes/Bad.json: A: Recorder: Updates: is run-time state, not a setting")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "Velocity": [1, 0] } ] } ] }""", "scenes/Bad.json: A: Rigidbody: Velocity: is run-time state, not a setting")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "size": [1] } ] } ] }""", "scenes/Bad.json: A: BoxCollider: size: expected [x, y]")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": "Nowhere" } ] }""", "scenes/Bad.json: A: layer: unknown layer \"Nowhere\"")]
    [InlineData("""{ "objects": [ { "name": "A" }, ] ,,}""", "scenes/Bad.json: not valid JSON")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider", "size": [1e39, 1] } ] } ] }""", "scenes/Bad.json: A: BoxCollider: size: [1e39, 1] is too big for a number here")]
    [InlineData("""{ "objects": [ { "name": "A", "rotation": -1e39 } ] }""", "scenes/Bad.json: A: rotation: -1e39 is too big for a number here")]
    [InlineData("""{ "objects": [ { "name": "A", "scale": 1e300 } ] }""", "scenes/Bad.json: A: scale: 1e300 is too big for a number here")]
    // Declared references: a required one left out, set to null or naming nothing; an interface no component of the object offers.
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Follower" } ] } ] }""", "scenes/Bad.json: A: Follower: target: missing; the component needs it")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Follower", "target": null } ] } ] }""", "scenes/Bad.json: A: Follower: target: null; the component needs it")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Follower", "target": "Nowhere" } ] } ] }""", "scenes/Bad.json: A: Follower: target: no object \"Nowhere\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Follower", "target": ".", "ticker": "." } ] } ] }""", "scenes/Bad.json: A: Follower: ticker: \".\" has no IUpdatable")]
    public void A_broken_scene_fails_with_one_line_naming_file_object_and_field(string json, string expected)
    {
        // Good sits beside Bad so that the same world can be asked for a sound scene after the
        // failure.
        using var t = new TestWorld(("scenes/Bad.json", json), ("scenes/Good.json", """{ "objects": [ { "name": "G" } ] }"""));
        var errors = new List<string>();
        // Log is static, so this sink may also hear messages from tests on other threads. That is
        // why the list is locked, and why the check below picks lines by file name. The delegate
        // is kept in a variable because RemoveSink needs the same one.
        Action<Diagnostics.LogLevel, string> sink = (level, message) => { if (level == Diagnostics.LogLevel.Error) lock (errors) errors.Add(message); };
        Diagnostics.Log.AddSink(sink);
        try { Assert.Null(t.World.LoadSceneNow("Bad")); }
        finally { Diagnostics.Log.RemoveSink(sink); }
        // Single also proves that one fault gives one line, with no follow-on errors about the
        // same file.
        var line = Assert.Single(errors, m => m.StartsWith("scenes/Bad.json", StringComparison.Ordinal));
        // Only the start is compared, which leaves room for further detail after the complaint.
        Assert.StartsWith(expected, line);
        Assert.DoesNotContain('\n', line);
        // The rest of the game goes on.
        Assert.NotNull(t.World.LoadSceneNow("Good"));
        // The failed load leaves no half-made scene behind under its name.
        Assert.Null(t.World.GetScene("Bad"));
    }

    [Fact]
    public void A_declared_reference_reaches_an_object_of_another_scene_and_a_component_by_the_interface_it_offers()
    {
        using var t = new TestWorld(
            ("scenes/Level.json", """{ "objects": [ { "name": "Clock", "components": [ { "type": "Recorder" } ] } ] }"""),
            ("scenes/Interface.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Follower", "target": "Clock", "ticker": "Clock" } ] } ] }"""));
        // Level has to be loaded first: the references in Interface are looked up while it loads,
        // and a name that finds no object is an error.
        var clock = t.World.LoadSceneNow("Level")!.RootObjects[0];
        var follower = t.World.LoadSceneNow("Interface")!.RootObjects[0].GetComponent<Follower>()!;
        // The field's type decides what "Clock" turns into: its Transform for target, and for
        // ticker the component on it that offers IUpdatable, here the Recorder.
        Assert.Same(clock.Transform, follower.target);
        Assert.Same(clock.GetComponent<Recorder>(), follower.ticker);
    }

    /// <summary>
    /// The rows are a step up, a rooted path, a path that goes into a folder and then climbs out
    /// above the start, and no name at all.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void Scene_names_cannot_reach_outside_the_content_folder(string name)
    {
        using var t = new TestWorld();
        // Asking whether such a scene exists just answers no, while loading it throws.
        Assert.False(t.Content.SceneExists(name));
        Assert.Throws<ContentException>(() => t.Content.LoadSceneDocument(name));
    }
}
