/*
 * Tests how recorded plays are kept, exported and received, using real files in the harness's save
 * folder. Each test takes a shelf from Shelf and makes recordings with Play. The shelf's answers
 * wait in a queue, so a test makes its requests, calls the deliver action and only then looks at
 * what the callbacks received.
 */
using Gorvale.Core;
using Gorvale.Saves;
using Gorvale.Tests.Core;
using Microsoft.Xna.Framework;

namespace Gorvale.Tests.Saves;

public class ReplayShelfTests
{
    /// <summary>
    /// Points and victory are the only things that vary. The second event's fractions, 0.1 and
    /// 3.3333333, have no exact binary form, so they show whether floats survive being written and
    /// read.
    /// </summary>
    private static PlayRecording Play(int points, bool victory = true) => new()
    {
        GameVersion = "test", Level = "Level 1", LevelHash = "abc", Points = points, Stars = victory ? 2 : 0, Victory = victory,
        Date = new DateTime(2027, 1, 3, 4, 5, 6, DateTimeKind.Utc),
        Events = { new PlayEvent(10, false, PlayEventType.Aim), new PlayEvent(19, true, PlayEventType.Release, new Vector2(0.1f, 3.3333333f), 1.25f) },
    };

    private static (ReplayShelf Shelf, string Data, Action Deliver) Shelf()
    {
        var context = Gorvale.Context.GameContext.Of(new GameHarness().World);
        // Answers come on the game thread; a frame would deliver them.
        return (new ReplayShelf(context), context.SaveFolder.Folder, context.SaveFolder.Completions.Deliver);
    }

    [Fact]
    public void A_slot_keeps_its_best_win_only_and_reads_it_back_exactly()
    {
        var (shelf, _, deliver) = Shelf();
        shelf.KeepBest(Play(300));
        shelf.KeepBest(Play(250));
        shelf.KeepBest(Play(900, victory: false));
        // Finished sets LastPlay even for a lost play, while the best stays the 300-point win.
        shelf.Finished(Play(900, victory: false));
        PlayRecording? best = null;
        shelf.LoadBest("Level 1", p => best = p);
        deliver();
        Assert.NotNull(best);
        Assert.Equal(300, best!.Points);
        // Play sets no slot, so this name was added when the recording was kept.
        Assert.Equal("Slot1", best.Slot);
        Assert.Equal(Play(300).Events, best.Events);
        Assert.Equal(900, shelf.LastPlay!.Points);
        // "abc" is no fingerprint of today's Level 1: the kept play says its level has changed.
        Assert.True(best.LevelChanged);
    }

    [Fact]
    public void An_export_lands_in_the_exports_and_the_inbox_yields_plays_and_skips_what_is_not_one()
    {
        var (shelf, data, deliver) = Shelf();
        string? exported = null;
        shelf.Export(Play(300), f => exported = f);
        deliver();
        Assert.NotNull(exported);
        Assert.StartsWith(Path.Combine(data, "exports"), exported);

        Directory.CreateDirectory(shelf.Inbox);
        File.Copy(exported!, Path.Combine(shelf.Inbox, "from a friend.json"));
        File.WriteAllText(Path.Combine(shelf.Inbox, "torn.json"), "{ \"format\": 1, \"res");
        // Ten characters over the size limit; with the cut-off JSON above, that makes two files to
        // skip and one play to receive.
        File.WriteAllText(Path.Combine(shelf.Inbox, "huge.json"), new string(' ', PlayRecording.MaxBytes + 10));
        List<PlayRecording>? received = null;
        shelf.LoadInbox(p => received = p);
        deliver();
        Assert.Equal(new[] { 300 }, received!.Select(p => p.Points));
        Assert.True(received![0].LevelChanged);
    }
}
