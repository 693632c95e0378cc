/*
 * Checks how the desktop program reads its command line and its input scripts. The two parsers
 * report bad input differently: CommandLine.Parse returns null and sets a message, while
 * ScriptPlayer.Parse throws a FormatException.
 */
using System.Text.Json;
using Gorvale.Desktop;

namespace Gorvale.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Some cases look like numbers yet must fail: 1e400 overflows a double to infinity, NaN slips
    /// past a plain check for negative values, and 4294967296 is 2 to the power of 32, too large
    /// for a 32-bit seed. A lone --scene lacks its value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "1e400")]
    [InlineData("--frames", "99999999999999999999")]
    [InlineData("--seed", "4294967296")]
    [InlineData("--scene")]
    public void Bad_flags_are_refused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--data-dir", "d", "--cloud-dir", "c", "--scene", "Level 1", "--script", "s.json",
            "--frames", "10", "--seconds", "2.5", "--until-level-end", "--size", "800x600", "--seed", "7", "--screenshot", "a.png", "--report", "r.json" }, out _)!;
        Assert.True(cl.Headless && cl.UntilLevelEnd);
        // The values all differ, so two flags stored in each other's place would show up.
        Assert.Equal(("d", "c", "Level 1", "s.json", 10L, 2.5, 800, 600, 7, "a.png", "r.json"),
            (cl.DataDir, cl.CloudDir, cl.Scene, cl.Script, cl.Frames!.Value, cl.Seconds!.Value, cl.Width, cl.Height, cl.Seed, cl.Screenshot, cl.Report));
    }

    [Fact]
    public void Script_events_need_a_time_a_type_and_a_place()
    {
        Assert.Throws<FormatException>(() => ScriptPlayer.Parse("""[ { "type": "press", "world": [0, 0] } ]""", "s"));
        Assert.Throws<FormatException>(() => ScriptPlayer.Parse("""[ { "t": 1, "type": "jump" } ]""", "s"));
        Assert.Throws<FormatException>(() => ScriptPlayer.Parse("""[ { "t": 1, "type": "press" } ]""", "s"));
        Assert.Throws<FormatException>(() => ScriptPlayer.Parse("""[ { "t": 1, "type": "key", "key": "NotAKey" } ]""", "s"));
        // The 3 is not a count of events: it is chosen when the last event time, here 2, is above
        // 0. The release has no place and is still accepted.
        Assert.Equal(3, ScriptPlayer.Parse("""[ { "t": 0, "type": "press", "screen": [1, 2] }, { "t": 1, "type": "release" }, { "t": 2, "type": "key", "key": "R" } ]""", "s").LastEventTime > 0 ? 3 : 0);
    }
}
