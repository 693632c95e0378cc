/*
 * Checks that SkeletonJson turns skeleton files into SkeletonData and reports bad ones precisely.
 * One test compares the shared test skeleton with values known from its file, so editing that file
 * means editing the expectations here. The others parse small inline documents, where each broken
 * one must yield a SkeletonDataException naming the file and the path of the faulty field. TryLoad
 * is checked separately because it returns its error as text instead of throwing.
 */
using Gorvale.Engine.Animation;
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Tests.Animation;

public class SkeletonJsonTests
{
    [Fact]
    public void Loads_the_test_skeleton()
    {
        var data = TestSkeleton.Data;

        // The comparison is ordered: bones, slots and skins must keep this sequence, with the
        // parent bone ahead of its child.
        Assert.Equal(new[] { "root", "arm" }, data.Bones.Select(b => b.Name));
        var arm = data.FindBone("arm")!;
        Assert.Same(data.FindBone("root"), arm.Parent);
        Assert.Equal((0.3f, 0.5f, 0.4f), (arm.X, arm.Y, arm.Length));

        Assert.Equal(new[] { "body", "Cosmetic" }, data.Slots.Select(s => s.Name));
        Assert.Equal("body", data.FindSlot("body")!.AttachmentName);
        Assert.Null(data.FindSlot("Cosmetic")!.AttachmentName);

        Assert.Equal(new[] { "default", "Green", "Crown" }, data.Skins.Select(s => s.Name));
        // A skin finds an attachment by slot index and name together, so the slot has to be looked
        // up first.
        var crown = data.FindSkin("Crown")!.GetAttachment(data.FindSlot("Cosmetic")!.Index, "crown")!;
        Assert.Equal(("test/crown", 0.4f, 90f, 0.3f, 0.2f), (crown.RegionName, crown.X, crown.Rotation, crown.Width, crown.Height));
        Assert.Same(data.FindSkin("default"), data.DefaultSkin);

        Assert.Equal(1f, data.FindAnimation("idle")!.Duration);
        Assert.Equal(0.6f, data.FindAnimation("wave")!.Duration); // last key when no duration is given
        var waveEvent = Assert.Single(data.FindAnimation("wave")!.Events);
        // The time and string belong to this event key; the idle check below covers a value the
        // key leaves out.
        Assert.Equal(("wave", 0.3f, "hello"), (waveEvent.Name, waveEvent.Time, waveEvent.String));
        Assert.Equal(1, data.FindAnimation("idle")!.Events[0].Int); // payload default from the events list
    }

    /// <summary>
    /// Each row pairs a broken document with the start of the field path expected in the error. The
    /// two rows with an event at 1 s in a 0.5 s animation differ only in whether event "x" is
    /// declared: undeclared, the name is reported; declared, the duration is. So the name check
    /// must win when both are wrong. Misspelt keys such as "rotaton" are errors too, not ignored.
    /// </summary>
    [Theory]
    [InlineData("{}", "bones")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "a", "parent": "nope" } ] }""", "bones[1].parent")]
    [InlineData("""{ "bones": [ { "name": "root", "rotaton": 5 } ] }""", "bones[0].rotaton")]
    [InlineData("""{ "bones": [ { "name": "root", "x": "left" } ] }""", "bones[0].x")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "nope" } ] }""", "slots[0].bone")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "color": "#12" } ] }""", "slots[0].color")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "gone" } ] }""", "slots[0].attachment")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "skins": { "default": { "nope": {} } } }""", "skins.default.nope")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "time": 0, "value": 0, "curve": "bouncy" } ] } } } } }""", "animations.a.bones.root.rotate[0].curve")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "rotate": [ { "time": 1, "value": 0 }, { "time": 0.5, "value": 0 } ] } } } } }""", "animations.a.bones.root.rotate[1].time")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "bones": { "root": { "translate": [ { "time": 0, "value": 3 } ] } } } } }""", "animations.a.bones.root.translate[0].value")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "a": { "duration": 0.5, "events": [ { "time": 1, "name": "x" } ] } } }""", "animations.a.events[0].name")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "events": [ { "name": "x" } ], "animations": { "a": { "duration": 0.5, "events": [ { "time": 1, "name": "x" } ] } } }""", "animations.a.duration")]
    [InlineData("""{ "bones": [ { "name": "root" } ], }  ]""", "line")]
    public void Bad_file_names_the_file_and_the_field(string json, string field)
    {
        // Parse works on the text alone; "bad.json" is never opened and serves only to label the
        // error.
        var error = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Parse(json, "bad.json"));

        Assert.Equal("bad.json", error.FileName);
        // Only the prefix is compared, because malformed JSON has no field path and is reported by
        // a position that starts with "line".
        Assert.StartsWith(field, error.Field);
        Assert.StartsWith($"bad.json: {field}", error.Message);
    }

    [Fact]
    public void Try_load_reports_a_missing_file_without_throwing()
    {
        // The path must not exist, as the test relies on the load failing.
        string path = Path.Combine(Path.GetTempPath(), "gorvale-no-such-skeleton.json");

        Assert.False(SkeletonJson.TryLoad(path, out var data, out var error));
        Assert.Null(data);
        Assert.Contains(path, error);
    }

    [Fact]
    public void Colours_read_in_both_forms()
    {
        // Hex digits are read as red, green, blue and then optional alpha: 80 is 128, so alpha is
        // 128/255, about 0.502, and six digits give alpha 1. The array form holds the fractions
        // directly.
        var data = SkeletonJson.Parse("""
            { "bones": [ { "name": "root" } ],
              "slots": [ { "name": "a", "bone": "root", "color": "#FF000080" },
                         { "name": "b", "bone": "root", "color": "#00FF00" },
                         { "name": "c", "bone": "root", "color": [0, 0, 1, 0.25] } ] }
            """, "colours.json");

        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), data.Slots[0].Color);
        Assert.Equal(new Vector4(0, 1, 0, 1), data.Slots[1].Color);
        Assert.Equal(new Vector4(0, 0, 1, 0.25f), data.Slots[2].Color);
    }
}
