/*
 * Checks how ScriptJitter disturbs a script's pulls: Apply turns and stretches each pull about its
 * press, Redraw replaces its drag with a random one, and StableSeed makes a repeatable seed from a
 * name. The tests parse the JSON that comes back and measure angles and lengths from the press
 * point, for pulls given in world and in screen coordinates. Randomness comes from seeded Random
 * objects, so a failure can be repeated.
 */
using System.Text.Json;
using Gorvale.Desktop;

namespace Gorvale.Tests.Desktop;

public class ScriptJitterTests
{
    /// <summary>
    /// Events 0 to 2 are the first pull and 4 to 5 the second, with a key event between them that
    /// has no position. The tests address events by these indexes, so inserting one here means
    /// changing them too.
    /// </summary>
    private const string TwoPulls = """
        [
          { "t": 1.0, "type": "press", "world": [0, 0] },
          { "t": 1.1, "type": "move", "world": [-1, -1] },
          { "t": 1.2, "type": "release", "world": [-2, -2] },
          { "t": 2.0, "type": "key", "key": "2" },
          { "t": 3.0, "type": "press", "world": [5, 5] },
          { "t": 3.2, "type": "release", "world": [5, 1] }
        ]
        """;

    /// <summary>
    /// Reduces each event to time, type and world position; the position is null for events without
    /// one, such as the key.
    /// </summary>
    private static List<(double T, string Type, double[]? World)> Events(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateArray().Select(e => (
            e.GetProperty("t").GetDouble(), e.GetProperty("type").GetString()!,
            e.TryGetProperty("world", out var w) ? new[] { w[0].GetDouble(), w[1].GetDouble() } : null)).ToList();

    [Fact]
    public void Each_pull_turns_and_stretches_about_its_press_within_the_bounds_and_nothing_else_moves()
    {
        var before = Events(TwoPulls);
        for (int seed = 0; seed < 20; seed++)
        {
            // The last two arguments are the largest turn in degrees and the largest stretch as a
            // share: 0.06 allows lengths from 0.94 to 1.06 of the old one. The assertions below
            // add a little room for rounding.
            var after = Events(ScriptJitter.Apply(TwoPulls, new Random(seed), 1.0, 0.06));
            Assert.Equal(before.Select(e => (e.T, e.Type)), after.Select(e => (e.T, e.Type)));
            foreach (int press in new[] { 0, 4 })
                Assert.Equal(before[press].World, after[press].World);
            foreach (var (press, release) in new[] { (0, 2), (4, 5) })
            {
                double Angle(double[] p, double[] q) => Math.Atan2(q[1] - p[1], q[0] - p[0]) * 180 / Math.PI;
                double Length(double[] p, double[] q) => Math.Sqrt((q[0] - p[0]) * (q[0] - p[0]) + (q[1] - p[1]) * (q[1] - p[1]));
                var p0 = before[press].World!;
                // Plain subtraction is enough because the pulls point to about -135° and -90°, too
                // far from the ±180° seam for a turn of one degree to cross it.
                double turn = Angle(p0, after[release].World!) - Angle(p0, before[release].World!);
                double stretch = Length(p0, after[release].World!) / Length(p0, before[release].World!);
                Assert.InRange(turn, -1.01, 1.01);
                Assert.InRange(stretch, 0.939, 1.061);
            }
            // The move midway through the first pull stays on the line from its press to its release.
            var mid = after[1].World!;
            var end = after[2].World!;
            // This is the cross product of the two positions, which is zero when they lie on one
            // line through the origin. It works unshifted only because the first press is at [0,
            // 0].
            Assert.InRange(mid[0] * end[1] - mid[1] * end[0], -0.01, 0.01);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_unsteady_play_and_a_level_name_always_the_same_seed()
    {
        // Each call gets a new Random, since a shared one would have moved on after the first
        // call.
        Assert.Equal(ScriptJitter.Apply(TwoPulls, new Random(7), 1, 0.06), ScriptJitter.Apply(TwoPulls, new Random(7), 1, 0.06));
        Assert.Equal(ScriptJitter.StableSeed("Level 12"), ScriptJitter.StableSeed("Level 12"));
        // The two names hold the same characters in another order, so a seed that merely summed
        // them would fail here.
        Assert.NotEqual(ScriptJitter.StableSeed("Level 12"), ScriptJitter.StableSeed("Level 21"));
    }
    /// <summary>
    /// The drag is 120 left and 150 down, about 192 long, and the move already reaches the release
    /// point.
    /// </summary>
    private const string ScreenPull = """
        [
          { "t": 3.6, "type": "press", "screen": [640, 360] },
          { "t": 3.65, "type": "move", "screen": [520, 510] },
          { "t": 3.7, "type": "release", "screen": [520, 510] }
        ]
        """;

    private static double[] Screen(string json, int i) =>
        JsonDocument.Parse(json).RootElement[i].GetProperty("screen").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    [Fact]
    public void A_pull_on_the_screen_is_turned_as_a_world_pull_is_and_a_naive_redraw_flings_forward_within_its_drag()
    {
        var random = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            // With a stretch of 0 only the turn is left to vary; the one Random runs on through
            // the loop, so each pass draws new values.
            string shaky = ScriptJitter.Apply(ScreenPull, random, 1.0, 0);
            Assert.Equal(new double[] { 640, 360 }, Screen(shaky, 0));
            var r = Screen(shaky, 2);
            double turn = Math.Atan2(r[1] - 360, r[0] - 640) * 180 / Math.PI - Math.Atan2(150, -120) * 180 / Math.PI;
            Assert.InRange(turn, -1.01, 1.01);

            // The last four arguments bound the fling's angle in degrees and the drag's length in
            // pixels, as the ranges asserted below show.
            string naive = ScriptJitter.Redraw(ScreenPull, random, -20, 80, 72, 576);
            Assert.Equal(new double[] { 640, 360 }, Screen(naive, 0));
            var n = Screen(naive, 2);
            Assert.Equal(n, Screen(naive, 1));
            // The fling goes against the drag; on the screen, up is towards smaller y.
            double fling = Math.Atan2(n[1] - 360, -(n[0] - 640)) * 180 / Math.PI;
            // Measured this way, the drag of ScreenPull itself would be a fling of Atan2(150,
            // 120), about 51°.
            Assert.InRange(fling, -20.01, 80.01);
            Assert.InRange(Math.Sqrt((n[0] - 640) * (n[0] - 640) + (n[1] - 360) * (n[1] - 360)), 71.99, 576.01);
        }
    }
}
