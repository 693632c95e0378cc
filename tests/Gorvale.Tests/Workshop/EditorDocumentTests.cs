/*
 * Checks the level editor's model in memory, with no window and no files on disk. Edits on the
 * document return null when accepted and a refusal message otherwise, so most asserts read as
 * accepted or refused. The room's rules are tested first on single pieces, then through the
 * document, whose accepted edits each become one undo step. The last tests write a document to
 * JSON, read it back and load it into a new document, and check that unusable text is refused with
 * a reason.
 */
using Gorvale.Kinds;
using Gorvale.Workshop;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Workshop;

/// <summary>The workshop's level: its edits, their undoing, the room's rules and the file it becomes.</summary>
public sealed class EditorDocumentTests
{
    /// <summary>
    /// The last value is the expected refusal, null meaning the piece may stand there. A plank's
    /// size is its length, centred on its position: at x 14.5 a length of 3 ends at 16, just
    /// touching the right wall, while 3.5 ends at 16.25 and is refused. At x 1 a length of 2.5
    /// starts at -0.25, through the left wall.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string?> Placements => new()
    {
        // kind, x, y, rotation, size: what the room says
        { "plank", 8f, 4f, 0f, 2.5f, null },
        { "plank", 8f, 0.625f, 0f, 2.5f, null },                      // lying on the floor
        { "plank", 8f, 0.6f, 0f, 2.5f, EditorRoom.OutsideMessage },    // into the floor
        { "plank", 1f, 3f, 0f, 2.5f, EditorRoom.OutsideMessage },      // through the left wall
        { "plank", 14.5f, 3f, 0f, 3f, null },                          // its end against the right wall
        { "plank", 14.5f, 3f, 0f, 3.5f, EditorRoom.OutsideMessage },   // grown through it
        { "plank", 8f, 8.5f, 90f, 2.5f, EditorRoom.OutsideMessage },   // stood up into the ceiling
        { "plank", 8f, 8.5f, 0f, 2.5f, null },
        { "plank", 2f, 6f, 0f, 2.5f, EditorRoom.FlingerMessage },      // on the flinger
        { "plank", 4.4f, 6f, 0f, 2.5f, EditorRoom.FlingerMessage },    // its end reaches the ledge
        { "plank", 4.4f, 6f, 90f, 2.5f, null },                        // stood up, it clears it
        { "plank", 3.9f, 4.8f, 45f, 2.5f, null },                      // turned: its bounds cross the flinger's, the board does not
        { "plank", 4.0f, 4.4f, -45f, 2.5f, EditorRoom.FlingerMessage },
        { "bucket", 8f, 0.5f, 0f, 2.8f, null },
        { "bucket", 8f, 8f, 0f, 2.8f, EditorRoom.OutsideMessage },     // its walls stand above its place
        { "rat", 2f, 5f, 0f, 0f, EditorRoom.FlingerMessage },
        { "door", 8f, 2.9f, 0f, 0f, EditorRoom.OutsideMessage },       // its panel hangs below the hinge
        { "door", 8f, 3.1f, 0f, 0f, null },
        { "pinyata", 8f, -1f, 0f, 0f, EditorRoom.OutsideMessage },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_room_refuses_pieces_outside_it_or_over_the_flinger(string kind, float x, float y, float rotation, float size, string? refusal)
    {
        var k = EditorPieceKind.ById(kind)!;
        // Kinds that cannot be sized take their own starting size, so the 0 in the rat, door and
        // pinyata rows is never used.
        var piece = new EditorPiece(1, k, new Vector2(x, y), rotation, k.Sized ? size : k.StartSize);
        Assert.Equal(refusal, EditorRoom.Refusal(piece));
    }

    /// <summary>
    /// Only small overlaps are corrected: 14.8 is pulled back by 0.2 to 14.6, but 0.1 would need
    /// 0.4 to reach the floor's 0.5 and is left alone, for the refusal to deal with.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 0.45f, 12.5f, 0.5f)]     // a little into the floor: set on it
    [InlineData(14.8f, 4f, 14.6f, 4f)]          // a little through the right wall: set against it
    [InlineData(12.5f, 0.1f, 12.5f, 0.1f)]      // far into it: left to be refused
    [InlineData(8f, 4f, 8f, 4f)]
    public void A_piece_dragged_a_little_past_the_rooms_edge_is_set_against_it(float x, float y, float settledX, float settledY)
    {
        var bucket = new EditorPiece(1, EditorPieceKind.Bucket, new Vector2(x, y), 0f, 2.6f);
        var settled = EditorRoom.Settle(bucket);
        Assert.Equal(settledX, settled.Position.X, 3);
        Assert.Equal(settledY, settled.Position.Y, 3);
    }

    /// <summary>
    /// Makes four edits, tries two that must be refused, then walks the history back to empty and
    /// partly forward again.
    /// </summary>
    [Fact]
    public void Each_edit_is_one_step_undone_and_redone_and_a_refused_edit_changes_nothing()
    {
        var doc = new EditorDocument();
        Assert.Null(doc.Place(EditorPieceKind.Plank, new Vector2(8, 4), out int id));
        Assert.Null(doc.Move(id, new Vector2(9, 5)));
        // Angles wrap at a full turn, so 375 is stored as 15. The size of 20 on the next line is
        // cut to the kind's maximum instead of being refused.
        Assert.Null(doc.Rotate(id, 375f));
        Assert.Null(doc.Resize(id, 20f));
        var done = doc.Find(id)!;
        Assert.Equal((new Vector2(9, 5), 15f, EditorPieceKind.Plank.MaxSize), (done.Position, done.Rotation, done.Size));

        int revision = doc.Revision;
        Assert.Equal(EditorRoom.OutsideMessage, doc.Move(id, new Vector2(15, 5)));
        // Shortens the plank first, then tries to move it onto the flinger. If the resize were
        // refused, the text "resize failed" would make the assert fail instead of hiding the
        // problem.
        Assert.Equal(EditorRoom.FlingerMessage, doc.Resize(id, 2.5f) == null ? doc.Move(id, new Vector2(2.5f, 6)) : "resize failed");
        Assert.Equal(2.5f, doc.Find(id)!.Size);
        Assert.Equal(new Vector2(9, 5), doc.Find(id)!.Position);
        // Of the three calls since the revision was read, only the resize was accepted, so it
        // rises by one.
        Assert.Equal(revision + 1, doc.Revision);

        // Five accepted edits are undone newest first: the resize to 2.5, the resize to the
        // maximum, the turn, the move and the placing. The refused moves left no step between
        // them, and a sixth undo has nothing to take back.
        Assert.True(doc.Undo());
        Assert.Equal(EditorPieceKind.Plank.MaxSize, doc.Find(id)!.Size);
        Assert.True(doc.Undo());
        Assert.True(doc.Undo());
        Assert.Equal(0f, doc.Find(id)!.Rotation);
        Assert.True(doc.Undo());
        Assert.Equal(new Vector2(8, 4), doc.Find(id)!.Position);
        Assert.True(doc.Undo());
        Assert.Empty(doc.Pieces);
        Assert.False(doc.Undo());

        // Two redos bring back the placing and the move, under the same id, and leave three more
        // waiting.
        Assert.True(doc.Redo());
        Assert.True(doc.Redo());
        Assert.Equal(new Vector2(9, 5), doc.Find(id)!.Position);
        Assert.Null(doc.Delete(id));
        // Deleting is a new edit, so the three steps still waiting to be redone are dropped.
        Assert.False(doc.CanRedo);
        Assert.Empty(doc.Pieces);
        Assert.True(doc.Undo());
        Assert.Equal(new Vector2(9, 5), doc.Find(id)!.Position);
    }

    [Fact]
    public void Fixed_pieces_refuse_turning_and_sizing_and_a_button_comes_and_goes_with_its_door()
    {
        var doc = new EditorDocument();
        Assert.Null(doc.Place(EditorPieceKind.Rat, new Vector2(8, 2), out int rat));
        Assert.NotNull(doc.Rotate(rat, 30f));
        Assert.NotNull(doc.Resize(rat, 2f));
        Assert.Null(doc.Place(EditorPieceKind.Bucket, new Vector2(12, 0.5f), out int bucket));
        Assert.NotNull(doc.Rotate(bucket, 30f));
        // A door cannot be placed by itself; it comes only with a button.
        Assert.NotNull(doc.Place(EditorPieceKind.Door, new Vector2(8, 5), out _));

        Assert.Null(doc.Place(EditorPieceKind.HeldButton, new Vector2(14.5f, 1f), out int button));
        // The button's placing added this door, and the two hold each other's ids, so either can
        // be found from its partner.
        var door = doc.Pieces.Single(p => p.Kind.IsDoor);
        Assert.Equal((door.Id, button), (doc.Find(button)!.Link, door.Link));
        // The door's place was chosen by the document, so it has to pass the same room rules as a
        // piece set by hand.
        Assert.Null(EditorRoom.Refusal(door));
        Assert.Null(doc.Delete(door.Id));
        Assert.DoesNotContain(doc.Pieces, p => p.Kind.IsButton || p.Kind.IsDoor);
        // The pair was removed as one step, so a single undo brings both back.
        Assert.True(doc.Undo());
        Assert.Equal(2, doc.Pieces.Count(p => p.Kind.IsButton || p.Kind.IsDoor));
        // Under the ceiling's corner no door fits anywhere beside the button.
        Assert.NotNull(doc.Place(EditorPieceKind.LatchedButton, new Vector2(15.5f, 8.7f), out _));
    }

    [Fact]
    public void The_queue_holds_one_to_three_of_the_players_kinds_first_flung_first()
    {
        var doc = new EditorDocument();
        Assert.Equal(new[] { PooType.mrBrown }, doc.Poops);
        // Sets three kinds in one step. The three calls after it are refused for an empty queue,
        // for four entries and for a kind that is not the player's.
        Assert.Null(doc.SetPoops(new[] { PooType.behemoth, PooType.nutJob, PooType.slipper }));
        Assert.NotNull(doc.SetPoops(Array.Empty<PooType>()));
        Assert.NotNull(doc.SetPoops(new[] { PooType.mrBrown, PooType.mrBrown, PooType.mrBrown, PooType.mrBrown }));
        Assert.NotNull(doc.SetPoops(new[] { PooType.apoomination }));
        Assert.Equal(new[] { PooType.behemoth, PooType.nutJob, PooType.slipper }, doc.Poops);
        // One undo leads straight back to the starting queue, which shows that the refused calls
        // added no steps.
        Assert.True(doc.Undo());
        Assert.Equal(new[] { PooType.mrBrown }, doc.Poops);
    }

    [Theory]
    [InlineData(0f, 1, false, 15f)]
    [InlineData(0f, -1, false, -15f)]
    [InlineData(7f, 1, false, 15f)]      // off the marks: the next mark that way
    [InlineData(7f, -1, false, 0f)]
    [InlineData(15f, 1, true, 16f)]
    [InlineData(16f, -1, false, 15f)]
    public void A_turn_steps_to_the_next_fifteen_degree_mark_or_one_degree_held_fine(float from, int direction, bool fine, float to)
    {
        // From 7 the next marks are 15 and 0, but from a mark itself the turn moves a whole step,
        // 0 to 15. Going below zero gives -15, not 345. Held fine, it adds or takes one degree
        // from wherever it stands.
        Assert.Equal(to, EditorView.NextAngle(from, direction, fine), 3);
    }

    [Fact]
    public void A_level_written_to_its_file_reads_back_as_the_same_level()
    {
        var doc = new EditorDocument();
        doc.Place(EditorPieceKind.Ramp, new Vector2(6, 4), out int ramp);
        doc.Rotate(ramp, -22f);
        doc.Place(EditorPieceKind.FragilePlank, new Vector2(10, 5), out _);
        doc.Place(EditorPieceKind.StoneWall, new Vector2(12, 3), out _);
        doc.Place(EditorPieceKind.StoneBlock, new Vector2(7, 1.2f), out _);
        doc.Place(EditorPieceKind.Bucket, new Vector2(13, 0.5f), out int bucket);
        doc.Resize(bucket, 3.3f);
        // Brings its door along, so the file must also carry the link between two pieces.
        doc.Place(EditorPieceKind.LatchedButton, new Vector2(9, 1.5f), out _);
        doc.Place(EditorPieceKind.Rat, new Vector2(6, 4.5f), out _);
        doc.Place(EditorPieceKind.Bat, new Vector2(11, 7), out _);
        doc.Place(EditorPieceKind.Fly, new Vector2(8, 7), out _);
        doc.Place(EditorPieceKind.Pinyata, new Vector2(9, 7.5f), out _);
        doc.SetPoops(new[] { PooType.slipper, PooType.mrBrown });
        doc.Marks = (120, 240, 360);

        string json = EditorLevelWriter.Write(doc, "Ramp Tricks");
        Assert.Contains("\"rig\": \"rigs/level\"", json);
        var back = EditorLevelReader.Read(json, out var error);
        Assert.Null(error);
        // No object in the file was passed over while reading, so a lost piece cannot go
        // unnoticed.
        Assert.Equal(0, back!.Skipped);
        Assert.Equal("Ramp Tricks", back.Title);
        Assert.Equal((120, 240, 360), back.Marks);
        Assert.Equal(doc.Poops, back.Poops);
        // Sorted by id on both sides, because the order of pieces in the list is not what is being
        // compared.
        Assert.Equal(doc.Pieces.OrderBy(p => p.Id).Select(Shown), back.Pieces.OrderBy(p => p.Id).Select(Shown));

        // Written again from what was read, the file is the same to the byte.
        var again = new EditorDocument();
        // The file's text depends on ids, links and number formatting, so an equal text shows that
        // loading keeps them all and that repeated saving does not drift.
        again.Load(back.Pieces, back.Poops, back.Marks);
        Assert.Equal(json, EditorLevelWriter.Write(again, back.Title));
    }

    /// <summary>
    /// Puts what must survive the file into one line, so a failed comparison is readable. Rounding
    /// to three decimals, and one for the angle, keeps tiny float differences from counting.
    /// </summary>
    private static string Shown(EditorPiece p) =>
        FormattableString.Invariant($"{p.Id} {p.Kind.Id} {p.Position.X:0.###} {p.Position.Y:0.###} {p.Rotation:0.#} {p.Size:0.###} {p.Link}");

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, JSON without a rig, and a proper rig whose
    /// plank has a letter for a coordinate.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"objects\": [] }")]
    [InlineData("{ \"rig\": \"rigs/level\", \"objects\": [ { \"template\": \"world/plank\", \"name\": \"Plank1\", \"position\": [\"a\", 1] } ] }")]
    public void A_file_that_is_not_a_workshop_level_is_refused_with_a_reason(string json)
    {
        // Bad input comes back as null with a message, not as an exception, so a caller has
        // something to show.
        Assert.Null(EditorLevelReader.Read(json, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
