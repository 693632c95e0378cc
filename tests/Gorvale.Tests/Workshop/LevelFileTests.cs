/*
 * Checks what the workshop's level loader accepts and how it refuses the rest. The tests write
 * files into a fresh temporary folder, pass them to LevelFile.Read with one shared checker
 * library, and look at the level that comes back or at the message of the LevelFileException. Most
 * of the bad files are the valid Bucket Drop level with a single thing altered, so the fault
 * reported can be tied to that alteration. Names are tested on their own first, because a level
 * has no name inside its JSON and takes it from the file.
 */
using System.Text.Json.Nodes;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Tests.Core;
using Gorvale.Workshop;

namespace Gorvale.Tests.Workshop;

/// <summary>A level file is whatever someone dropped into a folder: it loads only as a level of the shipped pieces, and anything else is one line naming the file and the fault.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// One checker serves the whole class, so the content library is set up once. The tests here
    /// only pass it to the loader and to Fingerprint.
    /// </summary>
    private static readonly ContentLibrary Checker = NewChecker();

    /// <summary>
    /// Registers the component types of the assembly that holds GameManager, then lets LevelFile
    /// derive its checker from that library.
    /// </summary>
    private static ContentLibrary NewChecker()
    {
        var content = new ContentLibrary(GameHarness.ContentFolder);
        content.Components.Register(typeof(GameManager).Assembly);
        return LevelFile.NewChecker(content);
    }

    /// <summary>
    /// The two long digit rows sit on either side of the limit: 40 characters pass and 41 fail.
    /// Spaces are allowed inside a name but not at either end, and a dot is refused, so an
    /// extension cannot hide in a name.
    /// </summary>
    [Theory]
    [InlineData("Bucket Drop", true)]
    [InlineData("a-b_c 9", true)]
    [InlineData("0123456789012345678901234567890123456789", true)]
    [InlineData("01234567890123456789012345678901234567890", false)]
    [InlineData("", false)]
    [InlineData(" Lead", false)]
    [InlineData("Trail ", false)]
    [InlineData("../up", false)]
    [InlineData("a/b", false)]
    [InlineData("dot.json", false)]
    [InlineData("Ünïcode", false)]
    [InlineData("tab\there", false)]
    public void Level_names_are_letters_digits_spaces_dashes_and_underscores_up_to_forty(string name, bool valid)
    {
        Assert.Equal(valid, WorkshopLevel.IsValidName(name));
        // A valid name must survive the trip to a scene name and back, since saves and the map
        // know a level by its scene name. An invalid one must make FileOf throw, so "../up" never
        // turns into a path.
        if (valid)
        {
            Assert.Equal("Workshop - " + name, WorkshopLevel.SceneName(name));
            Assert.Equal(name, WorkshopLevel.NameOfScene(WorkshopLevel.SceneName(name)));
        }
        else Assert.Throws<ArgumentException>(() => WorkshopLevel.FileOf("/tmp", name));
    }

    [Fact]
    public void A_level_of_the_shipped_pieces_reads_with_its_scene_name_and_a_fingerprint_that_follows_its_bytes()
    {
        var dir = WorkshopFiles.Folder();
        string file = Path.Combine(dir, "Bucket Drop.json");
        File.WriteAllText(file, WorkshopFiles.BucketDrop);
        var level = LevelFile.Read(file, Checker);
        Assert.Equal("Bucket Drop", level.Name);
        Assert.Equal("Workshop - Bucket Drop", level.SceneName);
        string before = level.Fingerprint(Checker);

        // Moves the bucket from x 8.5 to 8.6. Changed also writes the JSON out again without the
        // indentation, so the bytes differ in more than that number.
        File.WriteAllText(file, WorkshopFiles.Changed(o => o[2]!["position"] = new JsonArray(8.6, 0.5)));
        Assert.NotEqual(before, LevelFile.Read(file, Checker).Fingerprint(Checker));
        // The same text written a second time must give the first fingerprint back, so it cannot
        // depend on when the file was written or read.
        File.WriteAllText(file, WorkshopFiles.BucketDrop);
        Assert.Equal(before, LevelFile.Read(file, Checker).Fingerprint(Checker));
    }

    /// <summary>
    /// Each row is a file name, the file's text and a fragment of the expected message. The file
    /// name must itself be a valid level name, or the refusal would be about the name. In the
    /// changed rows o[0] is the PoopManager override, o[1] the LevelManager override, o[2] the
    /// unnamed bucket and o[3] the plank "High Shelf". That is why the bucket is reported as
    /// "world/bucket (objects[2])" and the plank by its name. The 1e39 row is a valid JSON number
    /// that lies beyond the range of a float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "Torn", "{\"rig\": \"rigs/level\", \"objects\": [", "not valid JSON" },
        { "Bare", "[]", "a level is a JSON object" },
        { "No Rig", "{\"objects\": []}", "must stand on the level rig" },
        { "Other Rig", "{\"rig\": \"rigs/../rigs/level\", \"objects\": []}", "must stand on the level rig" },
        { "Extra Key", "{\"rig\": \"rigs/level\", \"objects\": [], \"run\": 1}", "unknown key \"run\"" },
        { "Removed", WorkshopFiles.Changed(o => o.Add(JsonNode.Parse("{\"remove\": \"LevelManager\"}"))), "may not remove the rig's \"LevelManager\"" },
        { "Own Parts", WorkshopFiles.Changed(o => o.Add(JsonNode.Parse("{\"name\": \"Box\", \"position\": [3, 3], \"components\": [{\"type\": \"BoxCollider\"}]}"))), "Box: \"components\" is not something a level may set" },
        { "Up Path", WorkshopFiles.Changed(o => o[2]!["template"] = "../scenes/Level 1"), "\"../scenes/Level 1\" is not one of the game's pieces" },
        { "Menu Piece", WorkshopFiles.Changed(o => o[2]!["template"] = "ui/PauseMenu"), "\"ui/PauseMenu\" is not one of the game's pieces" },
        { "No Such Piece", WorkshopFiles.Changed(o => o[2]!["template"] = "world/anvil"), "\"world/anvil\" is not one of the game's pieces" },
        { "Menu Poop", WorkshopFiles.Changed(o => o[0]!["set"]!["PoopManager"]!["startingPoops"] = new JsonArray("ui/PauseMenu")), "\"ui/PauseMenu\" is not one of the game's pieces or poops" },
        { "Rooted", WorkshopFiles.Changed(o => o[3]!["set"]!["Plank"]!["sprite"] = "/etc/passwd"), "\"/etc/passwd\" looks like a path" },
        { "Out Of Room", WorkshopFiles.Changed(o => o[2]!["position"] = new JsonArray(30, 0.5)), "world/bucket (objects[2]): at [30, 0.5], outside the room" },
        { "Unplaced", WorkshopFiles.Changed(o => o[3]!.AsObject().Remove("position")), "High Shelf: a piece needs its position" },
        { "Rig Name", WorkshopFiles.Changed(o => o[3]!["name"] = "LevelManager"), "the rig already has an object of this name" },
        { "Ghost Override", WorkshopFiles.Changed(o => o[0]!["override"] = "PoopManagr"), "the rig has no object of that name" },
        { "Scene Jump", WorkshopFiles.Changed(o => o.Add(JsonNode.Parse("{\"override\": \"UILoader\", \"set\": {\"UILoader\": {\"scene\": \"Credits\"}}}"))), "scene: names a scene, which a level file may not do" },
        { "Run State", WorkshopFiles.Changed(o => o[1]!["set"]!["LevelManager"]!["points"] = 999), "points: is run-time state, not a setting" },
        { "Unknown Field", WorkshopFiles.Changed(o => o[3]!["set"]!["Plank"]!["wobble"] = 1), "unknown field \"wobble\"" },
        { "Huge Number", WorkshopFiles.Changed(o => o[3]!["set"]!["Plank"]!["length"] = 1e39), "larger than any setting of a level" },
        { "Giant", WorkshopFiles.Changed(o => o[3]!["scale"] = 1e30), "High Shelf: scale: expected a number or [x, y] from 0.05 to 20" },
        { "Spun", WorkshopFiles.Changed(o => o[3]!["rotation"] = "lots"), "rotation: expected degrees" },
        { "Slashed", WorkshopFiles.Changed(o => o[3]!["name"] = "Poops/Shelf"), "a piece's name is text of 1 to 60 characters without '/'" },
        { "Null Bum", WorkshopFiles.Changed(o => o[1]!["set"]!["LevelManager"]!["bum"] = null), "bum: null; the component needs it" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_hostile_level_file_is_one_line_naming_the_file_and_the_fault(string name, string text, string fault)
    {
        var dir = WorkshopFiles.Folder();
        string file = Path.Combine(dir, name + ".json");
        File.WriteAllText(file, text);
        // Assert.Throws wants exactly this type, so a JSON or IO exception escaping from the
        // loader fails the row.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read(file, Checker));
        Assert.StartsWith(file + ": ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Files_that_are_not_plain_small_text_named_as_levels_are_refused_before_they_are_parsed()
    {
        var dir = WorkshopFiles.Folder();
        // Reads a file that must be refused and returns the message.
        string Fault(string file) => Assert.Throws<LevelFileException>(() => LevelFile.Read(file, Checker)).Message;

        Assert.Contains("there is no such file", Fault(Path.Combine(dir, "Missing.json")));
        Directory.CreateDirectory(Path.Combine(dir, "Folder.json"));
        Assert.Contains("not a plain file", Fault(Path.Combine(dir, "Folder.json")));
        // The content is a valid level, which leaves the name as the only cause: without its
        // extension it is "bad.name", and a dot is not allowed.
        File.WriteAllText(Path.Combine(dir, "bad.name.json"), WorkshopFiles.BucketDrop);
        Assert.Contains("not a level name", Fault(Path.Combine(dir, "bad.name.json")));
        // The bytes 0xFF and 0xFE never occur in UTF-8, so the file cannot be decoded as text even
        // though it has braces around them.
        File.WriteAllBytes(Path.Combine(dir, "Latin.json"), new byte[] { (byte)'{', 0xFF, 0xFE, (byte)'}' });
        Assert.Contains("not text", Fault(Path.Combine(dir, "Latin.json")));
        // The x's alone already fill MaxBytes, and the JSON around them takes the file over the
        // limit.
        File.WriteAllText(Path.Combine(dir, "Huge.json"), "{\"rig\": \"rigs/level\", \"objects\": [], \"comment\": \"" + new string('x', LevelFile.MaxBytes) + "\"}");
        Assert.Contains("larger than", Fault(Path.Combine(dir, "Huge.json")));
        if (!OperatingSystem.IsWindows())
        {
            // Opening a pipe that has no writer blocks, and /dev/zero never ends, so the loader
            // must refuse both by their kind before it reads; otherwise the test would hang
            // instead of failing. Waiting for mkfifo makes sure the pipe exists by then.
            string pipe = Path.Combine(dir, "Pipe.json");
            System.Diagnostics.Process.Start("mkfifo", pipe).WaitForExit();
            Assert.Contains("not a plain file", Fault(pipe));
            File.CreateSymbolicLink(Path.Combine(dir, "Zero.json"), "/dev/zero");
            Assert.Contains("not a plain file", Fault(Path.Combine(dir, "Zero.json")));
        }
    }
}
