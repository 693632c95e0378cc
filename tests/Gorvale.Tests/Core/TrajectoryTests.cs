/*
 * Checks the aiming preview by giving a Trajectory a start point and an impulse and reading back
 * the positions and sizes of its dots.
 */
using Gorvale.Core;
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
        // Dot 2 stands for 2 × 0.05 = 0.1 s of flight: x is 2 + 10 × 0.1 = 3, and y falls by half
        // of 9.81 × 0.1², which is 0.04905.
        Assert.Equal(3f, trajectory.dotList[2].X, 4);
        Assert.Equal(6f - 0.04905f, trajectory.dotList[2].Y, 4);

        var scales = Enumerable.Range(0, 10).Select(i => MathF.Round(holder.Transform.GetChild(i).LocalScale.X, 2));
        // Sizes drop by 0.1 per dot until one is below the minimum of 0.35, so 0.4 still shrinks
        // to 0.3 and the rest stay there.
        Assert.Equal(new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.3f, 0.3f }, scales);
        trajectory.ResetDots(new Vector2(1f, 1f));
        Assert.All(trajectory.dotList, d => Assert.Equal(new Vector2(1f, 1f), d));
    }
}
