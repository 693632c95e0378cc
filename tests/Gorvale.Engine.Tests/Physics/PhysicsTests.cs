/*
 * Runs small scenes through the physics world and checks contacts, triggers, queries, body kinds
 * and camera conversion. Each test gives a TestWorld its scene as JSON, loads it, advances a
 * number of frames and then looks at positions or at what the Recorder components noted. Contacts
 * and triggers therefore reach the asserts through the same component callbacks as in a scene.
 * Expected numbers follow from the sizes and positions in the JSON.
 */
using Gorvale.Engine.Physics;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Tests.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the same collection.
/// </summary>
[Collection("journal")]
public class PhysicsTests
{
    /// <summary>
    /// The floor is centred at -1 with height 1, so its top is at -0.5. The gate covers heights 1.7
    /// to 2.3 and is a trigger, so the ball starting at 4 falls through it before landing.
    /// </summary>
    private const string Drop = """
        { "objects": [
          { "name": "Floor", "position": [0, -1], "components": [ { "type": "BoxCollider", "size": [10, 1] }, { "type": "Recorder", "label": "F" } ] },
          { "name": "Gate", "position": [0, 2], "components": [ { "type": "BoxCollider", "size": [4, 0.6], "isTrigger": true }, { "type": "Recorder", "label": "G" } ] },
          { "name": "Ball", "position": [0, 4], "components": [
              { "type": "Rigidbody", "isBullet": true }, { "type": "CircleCollider", "radius": 0.25 }, { "type": "Recorder", "label": "B" } ] }
        ] }
        """;

    [Fact]
    public void Contacts_reach_both_objects_with_normals_toward_each_side_and_triggers_enter_and_exit_once()
    {
        using var t = new TestWorld(("scenes/S.json", Drop));
        t.World.LoadSceneNow("S");
        t.Frames(180);
        var ball = t.World.Find("Ball")!.GetComponent<Recorder>()!;
        var floor = t.World.Find("Floor")!.GetComponent<Recorder>()!;
        var gate = t.World.Find("Gate")!.GetComponent<Recorder>()!;

        var first = ball.Contacts[0];
        Assert.Equal(("enter", "Floor"), (first.Kind, first.Other));
        // Each side gets the normal that points toward itself: up for the ball, down for the
        // floor.
        Assert.True(first.Normal.Y > 0.99f, "the ball sees the floor pushing up: " + first.Normal);
        Assert.Equal("enter", floor.Contacts[0].Kind);
        Assert.True(floor.Contacts[0].Normal.Y < -0.99f);

        Assert.Equal(new[] { "enter Ball", "exit Ball" }, gate.Triggers);
        Assert.Equal(new[] { "enter Gate", "exit Gate" }, ball.Triggers);
        var pos = t.World.Find("Ball")!.Transform.Position;
        // A ball of radius 0.25 resting on the top at -0.5 has its centre at -0.25; the range
        // leaves 0.05 either way.
        Assert.InRange(pos.Y, -0.3f, -0.2f);
    }

    [Fact]
    public void A_fast_bullet_does_not_tunnel_through_a_thin_plank()
    {
        const string json = """
            { "objects": [
              { "name": "Plank", "position": [0, 0], "components": [ { "type": "BoxCollider", "size": [6, 0.1] } ] },
              { "name": "Ball", "position": [0, 3], "components": [ { "type": "Rigidbody", "isBullet": true, "gravityScale": 0 }, { "type": "CircleCollider", "radius": 0.1 }, { "type": "Recorder" } ] }
            ] }
            """;
        using var t = new TestWorld(("scenes/S.json", json));
        t.World.LoadSceneNow("S");
        var body = t.World.Find("Ball")!.GetComponent<Rigidbody>()!;
        // At about 1/60 second a frame this is a whole unit per frame, ten times the plank's
        // thickness, so checking only end positions would miss the hit.
        body.Velocity = new Vector2(0, -60f);
        t.Frames(30);
        Assert.True(t.World.Find("Ball")!.Transform.Position.Y > 0f);
        Assert.Contains(t.World.Find("Ball")!.GetComponent<Recorder>()!.Contacts, c => c.Other == "Plank");
    }

    [Fact]
    public void Ignored_pairs_pass_through_and_queries_find_colliders()
    {
        using var t = new TestWorld(("scenes/S.json", Drop));
        t.World.LoadSceneNow("S");
        var ball = t.World.Find("Ball")!;
        var floor = t.World.Find("Floor")!;
        // Must be set before the frames run, or the ball would land first.
        t.World.Physics.IgnoreCollision(ball.GetComponent<CircleCollider>()!, floor.GetComponent<BoxCollider>()!);
        t.Frames(120);
        // The floor's underside is at -1.5, so below -2 the ball has left it completely.
        Assert.True(ball.Transform.Position.Y < -2f, "fell through the ignored floor");
        Assert.DoesNotContain(ball.GetComponent<Recorder>()!.Contacts, c => c.Other == "Floor");

        Assert.Equal(floor.GetComponent<BoxCollider>(), t.World.Physics.OverlapPoint(new Vector2(3, -1)));
        var found = new List<Collider>();
        // The circle reaches from -1.1 to 2.1 in height and so touches the floor and the gate. The
        // trigger counts too, while the ball has already fallen out of reach.
        Assert.Equal(2, t.World.Physics.OverlapCircle(new Vector2(0, 0.5f), 1.6f, found));
        // At x = -3 the ray passes beside the gate, which ends at -2, and meets the floor's top at
        // -0.5.
        Assert.True(t.World.Physics.Raycast(new Vector2(-3, 5), new Vector2(0, -1), 20f, out var hit));
        Assert.Equal("Floor", hit.Collider.GameObject.Name);
        Assert.Equal(-0.5f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.True(t.World.Physics.CircleCast(new Vector2(3, 5), 0.5f, new Vector2(0, -1), 20f, out var cast));
        Assert.Equal("Floor", cast.Collider.GameObject.Name);
        // The circle touches the floor when its centre is 0.5 above the top, at height 0. From 5
        // that is a distance of 5, measured at the centre.
        Assert.InRange(cast.Distance, 4.9f, 5.1f);
    }

    [Fact]
    public void A_frozen_body_holds_still_and_an_impulse_after_waking_moves_it()
    {
        const string json = """
            { "objects": [ { "name": "Ball", "position": [0, 3], "components": [ { "type": "Rigidbody", "bodyType": "Kinematic" }, { "type": "CircleCollider", "radius": 0.25 } ] } ] }
            """;
        using var t = new TestWorld(("scenes/S.json", json));
        t.World.LoadSceneNow("S");
        var body = t.World.Find("Ball")!.GetComponent<Rigidbody>()!;
        t.Frames(30);
        // A kinematic body ignores gravity, so even after 30 frames the position is compared
        // exactly.
        Assert.Equal(new Vector2(0, 3), body.Transform.Position);
        body.bodyType = BodyKind.Dynamic;
        // An impulse of twice the mass gives a speed of 2, which over 30 frames moves the ball
        // about 1 unit sideways while gravity pulls it down.
        body.AddImpulse(new Vector2(body.mass * 2f, 0));
        t.Frames(30);
        Assert.InRange(body.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(body.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Screen_and_world_positions_round_trip_through_a_camera()
    {
        using var t = new TestWorld(("scenes/S.json", """{ "objects": [ { "name": "Cam", "position": [2, 1], "components": [ { "type": "Camera", "orthographicSize": 5 } ] } ] }"""));
        // The camera needs the screen size to convert, and the world hands it over as a service.
        t.World.SetService(new Platform.ScreenInfo(1280, 720));
        t.World.LoadSceneNow("S");
        var cam = Cameras.Of(t.World).Main!;
        Assert.Equal(new Vector2(640, 360), cam.WorldToScreen(new Vector2(2, 1)));
        // The view is 2 * 5 = 10 units high on 720 pixels, so 72 pixels make a unit. The top left
        // corner lies 640 / 72 units left of the camera and 5 above it, since screen Y grows
        // downward and world Y upward.
        Assert.Equal(new Vector2(2 - 640 / 72f, 1 + 5), cam.ScreenToWorld(Vector2.Zero));
        foreach (var p in new[] { new Vector2(-3.3f, 7.1f), new Vector2(0, 0), new Vector2(11, -4) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-4f, p + " came back as " + back);
        }
    }
}
