/*
 * Checks the aiming preview in two ways: its dots against the ballistic formula in an empty scene,
 * and its end against obstacles placed on the path in level 1. Both call UpdateDots with a start
 * point and a force, then read dotList for positions and the children of the dots' parent for
 * scale and visibility. ShownDots divides dotList into the dots on show and the hidden rest.
 */
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.LevelWorld;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Core;

public sealed class TrajectoryTests
{
    [Fact]
    public void Dots_follow_the_ballistic_path_of_the_impulse_and_shrink_in_steps()
    {
        using var h = new GameHarness();
        var scene = h.World.GetOrCreateScene("Preview");
        var holder = h.World.CreateObject("Dots", scene);
        var trajectory = new Trajectory { numberOfDots = 10, dotSpacing = 0.05f, dotMinScale = 0.35f, dotMaxScale = 1f, dotsParent = holder, dot = new("poops/mrBrown") };
        h.World.CreateObject("Trajectory", scene).AddComponent(trajectory);
        h.World.Frame(GameHarness.FrameSeconds);
        Assert.False(holder.ActiveSelf);

        trajectory.UpdateDots(new Vector2(2f, 6f), new Vector2(10f, 0f));
        Assert.Equal(new Vector2(2f, 6f), trajectory.dotList[0]);
        // Dot 2 stands for t = 2 * 0.05 = 0.1 s, so x = 2 + 10 * 0.1 = 3, and the fall is 0.5 *
        // 9.81 * 0.1 * 0.1 = 0.04905.
        Assert.Equal(3f, trajectory.dotList[2].X, 4);
        Assert.Equal(6f - 0.04905f, trajectory.dotList[2].Y, 4);

        var scales = Enumerable.Range(0, 10).Select(i => MathF.Round(holder.Transform.GetChild(i).LocalScale.X, 2));
        // Each dot is 0.1 smaller than the one before. At 0.4 the scale is still above
        // dotMinScale, 0.35, so one more step is taken to 0.3, where the remaining dots stay.
        Assert.Equal(new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.3f, 0.3f }, scales);
        trajectory.ResetDots(new Vector2(1f, 1f));
        Assert.All(trajectory.dotList, d => Assert.Equal(new Vector2(1f, 1f), d));
    }

    /// <summary>Level 1's aim, up and to the right, with <paramref name="thing"/> made where the path is 2 m ahead of the poop.</summary>
    [Theory]
    // what stands in the way, whether the dots must end at it
    [InlineData("plank", true)]
    [InlineData("fragile plank", true)]
    [InlineData("closed door", true)]
    [InlineData("open door", false)]
    [InlineData("resting poop", true)]
    [InlineData("nothing", false)]
    public void The_last_dot_stops_at_the_first_solid_thing_on_the_path(string thing, bool stops)
    {
        using var h = new GameHarness();
        h.StartLevel(1);
        var poo = h.Controller.GetActivePoop()!;
        var trajectory = h.Controller.trajectory!;
        var from = poo.Transform.Position;
        var force = new Vector2(8f, 4f);
        const float t = 0.25f;
        // The same formula as the dots, with the force taken as the starting velocity: at 0.25 s
        // the point is 2 to the right and 1 up, less a fall of about 0.31 under gravity of 9.81.
        var at = from + force * t - new Vector2(0f, 0.5f * h.World.Physics.Gravity.Length() * t * t);
        switch (thing)
        {
            case "plank": h.World.Instantiate(new Template("world/plank"), at, 90f); break;
            case "fragile plank": h.World.Instantiate(new Template("world/plank_fragile"), at, 90f); break;
            case "closed door":
            case "open door":
                // The panel hangs 2.5 m below its hinge: hinge it above the path.
                var door = h.World.Instantiate(new Template("props/door"), at + new Vector2(0f, 1.25f)).GetComponent<Mechanism>()!;
                if (thing == "open door") door.OpenDoor();
                break;
            case "resting poop":
                var resting = h.World.Instantiate(new Template("poops/mrBrown"), at);
                resting.GetComponent<Gorvale.Poops.Poo>()!.DeactivateRb();
                // The layer is looked up by name in the loaded content, so its number is not fixed
                // here.
                SetLayer(resting, h.World.Content.Layers.IndexOf(Gorvale.Poops.Poo.PoopLayer));
                break;
        }
        h.Step(1f); // the door's swing, the bodies in place

        trajectory.UpdateDots(from, force);
        // ShownDots is a count, so the last visible dot sits one below it.
        var last = trajectory.dotList[trajectory.ShownDots - 1];
        if (stops)
        {
            Assert.True(trajectory.ShownDots < trajectory.dotList.Length, thing + ": every dot shown");
            // The end may fall short of the point but not pass it, since a body is met at its near
            // surface, before its centre.
            Assert.InRange(last.X, at.X - 0.6f, at.X + 0.01f);
            // Hidden dots are expected at the position of the last visible one, not further along
            // the path.
            Assert.All(trajectory.dotList.Skip(trajectory.ShownDots), d => Assert.Equal(last, d));
        }
        else
        {
            Assert.Equal(trajectory.dotList.Length, trajectory.ShownDots);
            // An unobstructed path must run more than 1 m past the point where the obstacle would
            // stand.
            Assert.True(last.X > at.X + 1f, thing + ": the dots end at " + last);
        }
        var dots = Enumerable.Range(0, trajectory.dotList.Length).Select(i => trajectory.dotsParent!.Transform.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(trajectory.ShownDots, dots.Count(a => a));
    }

    /// <summary>
    /// Sets the layer on the object and, by recursion, on all its descendants, so that parts held
    /// in child objects are covered too.
    /// </summary>
    private static void SetLayer(Gorvale.Engine.Scenes.GameObject go, int layer)
    {
        go.Layer = layer;
        for (int i = 0; i < go.Transform.ChildCount; i++) SetLayer(go.Transform.GetChild(i).GameObject, layer);
    }
}
