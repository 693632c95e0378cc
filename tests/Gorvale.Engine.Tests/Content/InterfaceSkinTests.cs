/*
 * Checks how names from ui/skin.json turn into colours, fonts and frames, both for scene files and
 * for code that asks the skin directly. Each test builds a small world from the same skin and a
 * one-image scene whose colour it chooses, then loads that scene. A known name must give its
 * value; an unknown one must fail the load with a message in the log.
 */
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Content;

public class InterfaceSkinTests
{
    private const string Skin = """
        {
          "colours": { "ink": "#3b2314", "shade": "#00000080" },
          "fonts": { "button": "bold" },
          "frames": { "button": { "sprite": "ui/button", "border": [40, 40, 36, 36] }, "backdrop": { "colour": "shade" } }
        }
        """;

    /// <summary>
    /// The colour is pasted in as raw JSON, so a caller passes a string with its own quotes.
    /// </summary>
    private static TestWorld World(string colour) => new(("ui/skin.json", Skin),
        ("scenes/Panel.json", "{ \"objects\": [ { \"name\": \"Label\", \"components\": [ { \"type\": \"Image\", \"color\": " + colour + " } ] } ] }"));

    [Fact]
    public void A_scene_names_a_colour_of_the_skin_and_gets_its_value_and_code_reads_fonts_and_frames()
    {
        using var t = World("\"ink\"");
        Assert.NotNull(t.World.LoadSceneNow("Panel"));
        Assert.Equal(new Color(0x3b, 0x23, 0x14), t.World.Find("Label")!.GetComponent<Image>()!.color);
        var skin = t.Content.Skin;
        Assert.Equal("bold", skin.Font("button"));
        // The border's first two numbers are 40 and its last two 36, so this tells the sides from
        // top and bottom.
        Assert.Equal(("ui/button", 40f, 36f), (skin.FrameOf("button").Sprite, skin.FrameOf("button").BorderRight, skin.FrameOf("button").BorderTop));
        Assert.Equal(new Color(0, 0, 0, 0x80), skin.FrameOf("backdrop").Colour);
        Assert.Throws<Gorvale.Engine.Content.ContentException>(() => skin.Colour("inc"));
    }

    [Fact]
    public void A_colour_the_skin_does_not_name_fails_the_load_listing_the_ones_it_does()
    {
        using var t = World("\"inc\"");
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) lock (errors) errors.Add(m); };
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when the assertion fails.
        Log.AddSink(sink);
        try { Assert.Null(t.World.LoadSceneNow("Panel")); }
        finally { Log.RemoveSink(sink); }
        Assert.StartsWith("scenes/Panel.json: Label: Image: color: expected a colour \"#rrggbb\", \"#rrggbbaa\", [r, g, b, a] or one ui/skin.json names (ink, shade), found \"inc\"",
            Assert.Single(errors));
    }
}
