/*
 * Drives the door button, the bucket and the plank through their components and reads back the
 * state they leave. The two door tests start fixture 4, call the trigger handlers by hand and then
 * step the world so the door can swing. The two layout tests start no level: they instantiate a
 * template in a scratch scene, set its fields, call LayOut and measure the parts. xUnit builds a
 * new instance for each case, so the harness field is never shared between cases, and Dispose
 * releases it.
 */
using Gorvale.Engine.Content;
using Gorvale.Engine.Physics;
using Gorvale.LevelWorld;
using Gorvale.Tests.Core;
using Gorvale.Tests.Powers;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.LevelWorld;

public sealed class PropTests : IDisposable
{
    private readonly GameHarness _h = PowerLevels.Harness(fixtures: true);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_hold_button_keeps_its_door_open_until_the_last_poop_leaves_and_ignores_the_apoomination()
    {
        _h.StartFixture(4);
        var button = _h.World.Find("Button")!.GetComponent<MechanismTrigger>()!;
        var gate = _h.World.Find("Gate")!.GetComponent<Mechanism>()!;
        button.requiresHold = true;
        Collider Poop(string template) => _h.World.Instantiate(new Template(template), new Vector2(3f, 9f)).GetComponent<Collider>()!;
        var a = Poop("poops/mrBrown");
        var b = Poop("poops/slipper");
        var monster = Poop("poops/apoomination");

        // No frame runs between here and the last exit, so the enters and exits counted are the
        // ones made by hand.
        button.OnTriggerEnter(monster);
        Assert.False(gate.isOpen);
        button.OnTriggerEnter(a);
        button.OnTriggerEnter(b);
        Assert.True(gate.isOpen);
        // Three colliders entered but two presses sounded, so the monster is not counted at all.
        // The door sounds once, because the second poop finds it already open.
        Assert.Equal(2, _h.Recorder.Count("sfx ButtonPress"));
        Assert.Equal(1, _h.Recorder.Count("sfx MechanismOpen"));
        // Two poops are on the button: the first exit leaves one and the door stays open, the
        // second leaves none and it shuts.
        button.OnTriggerExit(a);
        Assert.True(gate.isOpen);
        button.OnTriggerExit(b);
        Assert.False(gate.isOpen);
        Assert.Equal(1, _h.Recorder.Count("sfx MechanismClose"));
        // isOpen changes within the trigger call, but the door's rotation follows over time, so it
        // is read after a step.
        _h.Step(0.6f);
        Assert.Equal(0f, gate.door!.Transform.LocalRotation, 2);
    }

    [Fact]
    public void A_latching_button_swings_its_door_a_quarter_turn_and_leaves_it_open()
    {
        _h.StartFixture(4);
        var button = _h.World.Find("Button")!.GetComponent<MechanismTrigger>()!;
        var gate = _h.World.Find("Gate")!.GetComponent<Mechanism>()!;
        var poop = _h.World.Instantiate(new Template("poops/mrBrown"), new Vector2(3f, 9f)).GetComponent<Collider>()!;
        button.OnTriggerEnter(poop);
        button.OnTriggerExit(poop);
        _h.Step(0.6f);
        Assert.True(gate.isOpen);
        Assert.Equal(-90f, gate.door!.Transform.LocalRotation, 1);
        // The button's moving part also stays pushed in after the poop has left.
        Assert.Equal(-0.1f, button.buttonTrigger!.Transform.LocalPosition.X, 3);
    }

    [Theory]
    // width, then what a hand-written bucket of that width holds: wall x, bottom, trigger and art widths
    [InlineData(2.8f, 1.3f, 2.8f, 2.4f, 3.0f)]
    [InlineData(2.2f, 1.0f, 2.2f, 1.8f, 2.4f)]
    [InlineData(2.0f, 0.9f, 2.0f, 1.6f, 2.2f)]
    [InlineData(3.3f, 1.55f, 3.3f, 2.9f, 3.5f)]
    public void The_bucket_lays_out_its_walls_trigger_and_art_to_its_width_on_the_very_floats_a_hand_layout_would(
        float width, float wallX, float bottom, float inside, float art)
    {
        _h.World.ActiveScene = _h.World.GetOrCreateScene("Scratch");
        var go = _h.World.Instantiate(new Template("world/bucket"));
        var bucket = go.GetComponent<Gorvale.Poops.Bucket>()!;
        bucket.width = width;
        // No frame is run afterwards, so the parts must have their new sizes and places by the
        // time LayOut returns.
        bucket.LayOut();
        // Compared without a tolerance, so even a reordered sum that rounds differently fails. For
        // width 2.8 the walls stand at 2.8 / 2 - 0.1 = 1.3, the trigger is 2.8 - 0.4 = 2.4 wide
        // and the art 2.8 + 0.2 = 3.0.
        Assert.Equal(-wallX, go.Transform.Find("Left")!.LocalPosition.X);
        Assert.Equal(wallX, go.Transform.Find("Right")!.LocalPosition.X);
        Assert.Equal(bottom, go.Transform.Find("Bottom")!.GameObject.GetComponent<BoxCollider>()!.size.X);
        var trigger = go.Transform.Find("Inside")!.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(trigger.isTrigger);
        Assert.Equal(inside, trigger.size.X);
        foreach (var name in new[] { "Art/BackArt", "Art/FrontArt" })
            Assert.Equal(art, go.Transform.Find(name)!.GameObject.GetComponent<Gorvale.Engine.Rendering.SpriteRenderer>()!.size.X);
    }

    [Theory]
    // upright, the box it gets, the art's turn
    [InlineData(false, 3.5f, 0.25f, 0f)]
    [InlineData(true, 0.3f, 7f, 90f)]
    public void A_plank_sizes_its_box_and_art_to_its_length_and_thickness(bool upright, float boxX, float boxY, float artTurn)
    {
        _h.World.ActiveScene = _h.World.GetOrCreateScene("Scratch");
        var go = _h.World.Instantiate(new Template("world/plank"));
        var plank = go.GetComponent<Plank>()!;
        (plank.length, plank.thickness, plank.upright) = upright ? (7f, 0.3f, true) : (3.5f, 0.25f, false);
        plank.LayOut();
        // Standing upright swaps the box's sides, not its rotation: length 7 and thickness 0.3
        // give a box of 0.3 by 7.
        Assert.Equal(new Vector2(boxX, boxY), go.GetComponent<BoxCollider>()!.size);
        var art = go.Transform.Find("Art")!;
        Assert.Equal(artTurn, art.LocalRotation);
        // The sprite keeps length by thickness in both cases, and its quarter turn is what makes
        // it match the upright box.
        Assert.Equal(new Vector2(plank.length, plank.thickness), art.GameObject.GetComponent<Gorvale.Engine.Rendering.SpriteRenderer>()!.size);
        Assert.Equal("Plank", go.Tag);
    }
}

