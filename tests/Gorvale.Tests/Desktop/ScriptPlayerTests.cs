/*
 * Feeds parsed scripts to a World frame by frame and reads the resulting key states from its
 * KeysState service, then checks that Parse refuses holds that make no sense. No game window or
 * process is needed, as the test sets the clock itself.
 */
using Gorvale.Desktop;
using Gorvale.Engine.Content;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework.Input;

namespace Gorvale.Tests.Desktop;

public class ScriptPlayerTests
{
    [Fact]
    public void A_held_key_stays_down_for_its_hold_and_a_tap_for_one_frame()
    {
        var script = ScriptPlayer.Parse("""
            [ { "t": 0.1, "type": "key", "key": "Left", "hold": 0.4 },
              { "t": 0.2, "type": "key", "key": "Space" },
              { "t": 0.3, "type": "key", "key": "Left" } ]
            """, "s");
        var world = new World(new ContentLibrary(GameHarness.ContentFolder));
        var keys = new KeysState();
        world.SetService(keys);
        var down = new List<(double, bool, bool)>();
        // Sixty-one frames of 0.01 s run past the end of the hold at 0.5, so the release is seen
        // as well.
        for (int f = 0; f <= 60; f++)
        {
            double t = f / 100.0;
            // BeginFrame has to come before Feed in each frame, so that a tap fed in the previous
            // frame has ended when the new state is read.
            keys.BeginFrame();
            script.Feed(world, t);
            down.Add((t, keys.IsDown(Keys.Left), keys.IsDown(Keys.Space)));
        }
        // Left from 0.1 until 0.5, untouched by its tap in between; Space for the one frame at 0.2.
        Assert.All(down, d => Assert.Equal(d.Item1 >= 0.1 - 1e-9 && d.Item1 < 0.5 - 1e-9, d.Item2));
        Assert.Equal(new[] { 0.2 }, down.Where(d => d.Item3).Select(d => Math.Round(d.Item1, 2)));
        Assert.Contains("\"hold\": 0.4", script.ToJson());
    }

    /// <summary>
    /// The refused cases are a hold of zero, a hold that is not a number, and a hold on an event
    /// that is not a key.
    /// </summary>
    [Theory]
    [InlineData("""[ { "t": 1, "type": "key", "key": "Left", "hold": 0 } ]""")]
    [InlineData("""[ { "t": 1, "type": "key", "key": "Left", "hold": "long" } ]""")]
    [InlineData("""[ { "t": 1, "type": "press", "screen": [0, 0], "hold": 1 } ]""")]
    public void A_hold_is_a_positive_time_on_a_key(string json) =>
        Assert.Throws<FormatException>(() => ScriptPlayer.Parse(json, "s"));
}
