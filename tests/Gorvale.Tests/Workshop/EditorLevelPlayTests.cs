/*
 * Builds a level in memory through the editor's own edits, writes it out as a level file and has
 * the game executable play that file with Level 1's pulls. The JSON report of that run decides the
 * test. An accepted edit returns null, so a refused one stops the test where it happens instead of
 * showing up later as a lost play.
 */
using System.Text.Json;
using Gorvale.Kinds;
using Gorvale.Tests.Desktop;
using Gorvale.Workshop;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Workshop;

/// <summary>A level built with the workshop's edits is a level: the real executable loads its file and a pull wins it.</summary>
public sealed class EditorLevelPlayTests
{
    [Fact]
    public void A_level_made_in_the_workshop_plays_through_the_real_executable_and_a_scripted_pull_wins_it()
    {
        // Level 1's bucket and queue, with the other kinds of piece standing clear of its throw.
        var doc = new EditorDocument();
        Assert.Null(doc.Place(EditorPieceKind.Bucket, new Vector2(8.5f, 0.5f), out int bucket));
        Assert.Null(doc.Resize(bucket, 3.8f));
        Assert.Null(doc.Place(EditorPieceKind.Plank, new Vector2(13f, 7.5f), out int shelf));
        // The id that Place hands out is how later edits name the piece, so a Place has to come
        // before its Resize or Rotate.
        Assert.Null(doc.Resize(shelf, 2f));
        Assert.Null(doc.Place(EditorPieceKind.Rat, new Vector2(13f, 7.65f), out _));
        Assert.Null(doc.Place(EditorPieceKind.StoneWall, new Vector2(12.5f, 2f), out _));
        Assert.Null(doc.Place(EditorPieceKind.StoneBlock, new Vector2(14.5f, 1f), out _));
        Assert.Null(doc.Place(EditorPieceKind.FragilePlank, new Vector2(14f, 5f), out int fragile));
        Assert.Null(doc.Rotate(fragile, 15f));
        Assert.Null(doc.Place(EditorPieceKind.LatchedButton, new Vector2(15.3f, 1.75f), out _));
        Assert.Null(doc.Place(EditorPieceKind.Pinyata, new Vector2(11f, 8f), out _));
        Assert.Null(doc.SetPoops(new[] { PooType.mrBrown, PooType.mrBrown }));
        doc.Marks = (190, 240, 300);

        var dir = GameProcess.TempDir();
        string level = Path.Combine(dir, "Made Here.json");
        File.WriteAllText(level, EditorLevelWriter.Write(doc, "Made Here"));
        using var json = WorkshopFiles.PlayLevel1Pulls(level, dir);
        var r = json.RootElement;
        Assert.Equal("Workshop - Made Here", r.GetProperty("scene").GetString());
        // The whole report is the failure message, so a lost play shows its details.
        Assert.True(r.GetProperty("victory").GetBoolean(), r.ToString());
        Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
    }
}
