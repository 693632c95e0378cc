/*
 * Opens the level scroll on a three-level map and reads what it says about the best score and the
 * kept play. One test sets the score and replay flag on the first catalogue entry, builds the
 * MapWorld and taps marker 0. The other writes a recording where the shelf looks for it and
 * presses the watch button twice, rewriting the file in between.
 */
using Gorvale.Core;
using Gorvale.Saves;

namespace Gorvale.Tests.Map;

/// <summary>What the level scroll says of a level's best and of the play kept of it.</summary>
public sealed class ScrollReplayTests
{
    [Theory]
    // the best's points, whether a play stands behind it -> the note under the high score
    [InlineData(300, false, "from before replays")]
    [InlineData(300, true, "")]
    [InlineData(0, false, "")]
    public void The_scroll_marks_a_best_from_before_replays_and_keeps_its_score(int best, bool replayed, string note)
    {
        var catalogue = MapWorld.Catalogue(3, 3);
        (catalogue[0].highScore, catalogue[0].stars, catalogue[0].highScoreReplayed) = (best, best > 0 ? 2 : 0, replayed);
        // The entry has to be changed before this line, because the constructor already loads the
        // map over the catalogue.
        using var w = new MapWorld(catalogue, lastLevelSelectedIndex: 0);
        w.Tap(0);
        Assert.True(w.Manager.levelConfirmOpen);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), w.UI.highScoreText!.text);
        Assert.Equal(note, w.UI.highScoreNote!.text);
    }

    [Fact]
    public void A_kept_play_of_a_level_that_has_changed_says_so_and_is_not_played()
    {
        var catalogue = MapWorld.Catalogue(3, 3);
        (catalogue[0].highScore, catalogue[0].stars, catalogue[0].highScoreReplayed) = (300, 2, true);
        using var w = new MapWorld(catalogue, lastLevelSelectedIndex: 0);
        var context = w.H.Services;
        var shelf = new ReplayShelf(context);
        // The scroll and the test share this one shelf, so WatchQueued below asks the same object
        // the watch button works with.
        context.Serve<IReplayShelf>(shelf);
        string file = shelf.BestFile("Slot1", "Level 1")!;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Only LevelHash differs between this recording and the later one, so the hash alone
        // decides whether the play is refused.
        File.WriteAllText(file, new PlayRecording { Level = "Level 1", LevelHash = "the level before it changed", Points = 300, Stars = 2, Victory = true }.ToJson());

        w.Tap(0);
        Assert.True(w.UI.watchButton!.GameObject.ActiveSelf);
        w.UI.watchButton.onClick.Invoke();
        w.Step(0.1f);
        Assert.Contains("made before the level changed", w.UI.noticeText!.text);
        Assert.True(w.UI.noticePanel!.ActiveSelf);
        Assert.False(shelf.WatchQueued("Level 1"));
        Assert.DoesNotContain(w.H.Recorder.Calls, c => c.StartsWith("load Level 1", StringComparison.Ordinal));

        // The same play on today's level is watched.
        File.WriteAllText(file, new PlayRecording { Level = "Level 1", LevelHash = LevelFingerprint.Of(w.H.World.Content, "Level 1"), Points = 300, Stars = 2, Victory = true }.ToJson());
        // The scroll is not tapped open again: this second press has to pick up the rewritten
        // file.
        w.UI.watchButton.onClick.Invoke();
        w.Step(0.1f);
        Assert.Contains("load Level 1", w.H.Recorder.Calls);
    }
}
