/*
 * Covers hints from recording to display: placing stickers and thinning paths, naming and looping
 * the paths in a level, and writing and reading hint files. The last tests guard the shipped
 * content: level files hold no paths, each catalogue level has hints numbered from one, and the
 * stored files equal what the recorder writes today. That last check runs the game as a process on
 * a copy of the content and compares the files as text, so a change to a level, to its winning
 * play or to the file format can fail it.
 */
using System.Text.Json;
using Gorvale.Desktop;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Hints;
using Gorvale.Kinds;
using Gorvale.Tests.Core;
using Gorvale.Tests.Desktop;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Hints;

public sealed class HintRecorderTests
{
    /// <summary>
    /// The rows fit min(round(1.5 * (order + 1)), points - 1): order 1 gives 3, order 13 gives 21
    /// and is held to 19, and an empty path gives -1.
    /// </summary>
    [Theory]
    // order (0 = flung first), points kept, sticker index
    [InlineData(0, 20, 2)]   // round(1.5) halves to even
    [InlineData(1, 20, 3)]
    [InlineData(2, 20, 4)]   // round(4.5)
    [InlineData(0, 0, -1)]   // nothing to sit on
    [InlineData(0, 1, 0)]
    [InlineData(13, 20, 19)] // past the end of the path: its last point
    [InlineData(40, 5, 4)]
    public void The_sticker_sits_further_along_for_later_poops_and_never_off_the_path(int order, int points, int expected) =>
        Assert.Equal(expected, HintCreationTool.StickerIndex(order, points));

    /// <summary>
    /// Distance counts from the last kept point, not from the neighbour: 0.3 lies only 0.2 past 0.1
    /// but 0.3 past the kept 0, so it stays, while 0.35 is 0.05 past 0.3 and goes.
    /// </summary>
    [Fact]
    public void Thinning_keeps_the_first_point_and_each_one_further_than_the_distance_from_the_last_kept()
    {
        var points = new List<Vector2> { new(0, 0), new(0.1f, 0), new(0.3f, 0), new(0.35f, 0), new(0.7f, 0) };
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.7f, 0) }, HintCreationTool.Thin(points, 0.25f));
    }

    /// <summary>
    /// All that follows the prefix must be the number, so "Hint2 (old)" is refused rather than read
    /// as 2. Null means the child is not a path.
    /// </summary>
    [Theory]
    [InlineData("Hint1", 1)]
    [InlineData("Hint12", 12)]
    [InlineData("Hint0", null)]
    [InlineData("Hint", null)]
    [InlineData("Hint2 (old)", null)]
    [InlineData("Path", null)]
    public void Only_children_named_Hint_and_a_positive_number_are_paths(string name, int? number) =>
        Assert.Equal(number, HintAnimation.HintNumber(name));

    [Fact]
    public void A_stray_child_and_a_gap_in_the_numbers_leave_no_empty_slot_in_the_loop()
    {
        using var h = new GameHarness();
        h.LoadLevel(2);
        h.Step(0.1f);
        var manager = h.World.FindObjectOfType<HintManager>()!;
        var paths = manager.hint!.Transform.Find("HintPaths")!;
        // Renaming the second path leaves numbers 2 to 4 unused, and Notes is a child that is no
        // path. Both changes come before ShowHint, after which the list is checked.
        paths.GetChild(1).GameObject.Name = "Hint5";
        h.World.CreateObject("Notes", null, paths);
        manager.ShowHint();
        var animation = manager.hint.GetComponent<HintAnimation>()!;
        Assert.Equal(new[] { "Hint1", "Hint5" }, animation.hints.Select(g => g.Name));
        // Just past three seconds the loop must stand at index 1, and that has to be Hint5 itself,
        // not a slot for the unused number 2.
        h.Step(3.05f);
        Assert.Equal(1, animation.currentHintIndex);
        Assert.True(animation.hints[1].ActiveSelf);
    }

    /// <summary>
    /// The second point is picked for rounding to three decimals: 3.14159 becomes 3.142 and -0.0001
    /// becomes 0.
    /// </summary>
    private static HintRecord Record(int number) =>
        new(number, PooType.slipper, new List<Vector2> { new(1, 2), new(3.14159f, -0.0001f) }, new(1, 2), 0f, new(2, 2), Color.Red,
            "hints/path", "hints/sticker_slipper", "hints/number");

    [Fact]
    public void A_written_hint_file_reads_back_as_recorded_to_the_millimetre_and_a_broken_one_names_itself()
    {
        var dir = GameProcess.TempDir();
        var content = new ContentLibrary(dir);
        // Leaves out colour and sticker template, so the file must carry both as null, and has a
        // rotation that rounds from 0.7854 to 0.785.
        var sticky = new HintRecord(2, PooType.sirsticksalot, new List<Vector2> { new(0, 0) }, new(-4, 1.5f), 0.7854f, new(-3, 1.5f), null,
            "hints/path", null, "hints/number");
        HintFile.Write(dir, "Level 9", new[] { Record(1), sticky });

        var read = HintFile.Read(content, "Level 9")!;
        Assert.Equal(2, read.Count);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3.142f, 0) }, read[0].Points);
        Assert.Equal((Color?)Color.Red, read[0].Color);
        Assert.Equal(("hints/path", "hints/sticker_slipper", "hints/number"), (read[0].PathTemplate, read[0].StickerTemplate, read[0].NumberTemplate));
        Assert.Equal((2, PooType.sirsticksalot, 0.785f, (Color?)null, (string?)null), (read[1].Number, read[1].Kind, read[1].StickerRotation, read[1].Color, read[1].StickerTemplate));
        // A level without a file gives null, not an exception; StoredHints relies on this.
        Assert.Null(HintFile.Read(content, "Level 10"));

        // Valid JSON, but a hint with nothing except its number. The same ContentLibrary has
        // already read this file, so the second Read must see the new text on disk.
        File.WriteAllText(Path.Combine(dir, "hints", "Level 9.json"), "{\"hints\": [{\"number\": 1}]}");
        var e = Assert.Throws<ContentException>(() => HintFile.Read(content, "Level 9"));
        Assert.StartsWith("hints/Level 9.json: not a recorded hint", e.Message);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void No_level_file_holds_recorded_paths()
    {
        // A plain text search, so the quoted name counts wherever it stands in a scene file.
        var holding = Directory.EnumerateFiles(Path.Combine(GameHarness.ContentFolder, "scenes"), "*.json")
            .Where(f => File.ReadAllText(f).Contains("\"HintPaths\"", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
        Assert.Empty(holding);
    }

    /// <summary>Each level's hint paths, as its hint file holds them: "Hint1".."HintN" in order.</summary>
    private static List<string> StoredHints(string level) =>
        (HintFile.Read(new ContentLibrary(GameHarness.ContentFolder), level) ?? new()).Select(r => HintAnimation.HintPrefix + r.Number).ToList();

    /// <summary>The levels of the game state's catalogue: the ones a player can reach.</summary>
    public static TheoryData<string> CatalogueLevels()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHarness.ContentFolder, "templates", "managers", "GameState.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Expects the level list in the template's first component. The query is lazy and reads
        // from doc, so TheoryData has to take the names before doc is disposed on return.
        var names = doc.RootElement.GetProperty("components")[0].GetProperty("levels").EnumerateArray()
            .Select(l => l.GetProperty("levelSceneName").GetString()!).Where(n => n.StartsWith("Level ", StringComparison.Ordinal));
        return new TheoryData<string>(names);
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Every_level_of_the_catalogue_has_a_hint_numbered_from_one_without_a_gap(string level)
    {
        var names = StoredHints(level);
        Assert.True(names.Count > 0, level + " has no recorded hint: run `dotnet run --project src/Gorvale.Desktop -c Release -- --record-hints \"" + level + "\"` (or `all`).");
        // Compares in order, so a gap, a duplicate or a swapped pair fails: three hints must read
        // Hint1, Hint2, Hint3.
        Assert.Equal(Enumerable.Range(1, names.Count).Select(n => "Hint" + n), names);
    }

    /// <summary>
    /// The recorder plays each level's stored winning play again in a copy of the content: the files it
    /// writes must be the shipped ones, so a level changed without recording its hint again fails here.
    /// </summary>
    [Fact]
    public void Every_stored_hint_is_what_the_levels_winning_play_flies_today()
    {
        var levels = HintRecorderCommand.RecordableLevels(GameHarness.ContentFolder);
        if (levels.Count == 0) return;
        var dir = GameProcess.TempDir();
        var content = Path.Combine(dir, "content");
        // The recorder is pointed at this copy and writes there, which leaves the shipped files
        // untouched as the reference.
        Copy(GameHarness.ContentFolder, content);
        var (exit, output, err) = GameProcess.Run(new Dictionary<string, string> { ["GORVALE_CONTENT_DIR"] = content },
            "--record-hints", "all", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(exit == 0, output + err);
        // A missing file reads as empty text, so a hint present on only one side counts as stale,
        // and one missing from both does not.
        string Stored(string root, string level) { var f = Path.Combine(root, HintFile.RelativePath(level)); return File.Exists(f) ? File.ReadAllText(f) : ""; }
        var stale = levels.Where(l => Stored(content, l) != Stored(GameHarness.ContentFolder, l)).ToList();
        Assert.True(stale.Count == 0, "The stored hint no longer matches the winning play of " + string.Join(", ", stale) +
            ": run `dotnet run --project src/Gorvale.Desktop -c Release -- --record-hints all`.");
        // A folder that cannot be deleted does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        // Folders come first because File.Copy does not create them. It does not overwrite either,
        // so the target must not already hold these files.
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
