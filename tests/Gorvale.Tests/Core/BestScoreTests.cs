using Gorvale.Core;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Tests.Core;

/// <summary>A level's best and the leaderboard take a won play only once its replay has earned the same again.</summary>
public sealed class BestScoreTests : IDisposable
{
    /// <summary>A check that answers when the test says.</summary>
    private sealed class HeldCheck : IPlayCheck
    {
        public readonly List<(PlayRecording Play, Action<string?> Then)> Asked = new();
        private int _answered;
        public int InFlight => Asked.Count - _answered;
        public void Check(PlayRecording play, Action<string?> then) => Asked.Add((play, then));
        public void Answer(string? differs) => Asked[_answered++].Then(differs);
    }

    private readonly HeldCheck _check = new();
    private readonly GameHarness _h;
    private readonly LogCapture _log = new(LogLevel.Warning);

    public BestScoreTests() { _h = new GameHarness(playCheck: _check); }

    public void Dispose()
    {
        _h.Dispose();
        _log.Dispose();
    }

    private BestScores Scores => _h.Services.Scores;

    private static PlayRecording Play(int points, int stars) => new() { Level = "Level 1", LevelHash = "h", Points = points, Stars = stars, Victory = true };

    private PlayRecording? KeptBest()
    {
        PlayRecording? kept = null;
        _h.Services.Replays.LoadBest("Level 1", p => kept = p);
        return kept;
    }

    [Fact]
    public void A_new_best_waits_for_its_check_and_a_play_that_does_not_replay_the_same_is_left_out()
    {
        var level = _h.Game.levels[0];
        _h.Game.levels[1].highScore = 40;
        Scores.Put(level, 310, 3, Play(310, 3));
        Assert.Equal((0, 0), (level.highScore, level.stars));
        Assert.True(Scores.Checking(level));
        Assert.Equal(BestScores.ClaimState.Checking, Scores.Last!.State);
        Assert.DoesNotContain(_h.Recorder.Calls, c => c.StartsWith("post "));

        _check.Answer(null);
        Assert.Equal((310, 3, true), (level.highScore, level.stars, level.highScoreReplayed));
        Assert.False(Scores.Checking(level));
        Assert.Equal("post leaderboard_leaderboard 350", _h.Recorder.Calls[^2]);
        Assert.Equal("save", _h.Recorder.Calls[^1]);
        Assert.Equal(310, KeptBest()!.Points);

        // The recorded points raised by hand: its replay earns 310, not 400.
        int calls = _h.Recorder.Calls.Count;
        Scores.Put(level, 400, 3, Play(400, 3));
        _check.Answer("points 310 against 400 recorded");
        Assert.Equal(310, level.highScore);
        Assert.Equal(BestScores.ClaimState.Refused, Scores.Last!.State);
        Assert.Equal(calls, _h.Recorder.Calls.Count);
        Assert.Contains(_log.Messages, m => m.Contains("Level 1 (400 points) is not entered") && m.Contains("points 310 against 400 recorded"));
        Assert.Equal(310, KeptBest()!.Points);

        // Nothing to enter, nothing to check.
        Scores.Put(level, 300, 3, Play(300, 3));
        Assert.Equal(2, _check.Asked.Count);
    }

    [Theory]
    // a best from before replays of 500 points and 2 stars; a checked play of these points and stars
    // -> whether it is checked at all, then the best, its stars and whether the mark has gone
    [InlineData(450, 2, false, 500, 2, false)]
    [InlineData(450, 3, true, 500, 3, false)]   // better stars are taken; the points are still the old best's
    [InlineData(500, 2, true, 500, 2, true)]    // the same best, now shown by a play
    [InlineData(620, 3, true, 620, 3, true)]
    public void A_best_from_before_replays_keeps_its_score_and_mark_until_a_checked_play_as_good_replaces_it(
        int points, int stars, bool checkedAtAll, int best, int bestStars, bool markGone)
    {
        var level = _h.Game.levels[0];
        level.highScore = 500;
        level.stars = 2;
        Assert.True(level.FromBeforeReplays);
        Scores.Put(level, points, stars, Play(points, stars));
        Assert.Equal(checkedAtAll, _check.Asked.Count == 1);
        if (checkedAtAll) _check.Answer(null);
        Assert.Equal((best, bestStars, !markGone), (level.highScore, level.stars, level.FromBeforeReplays));
    }

    [Fact]
    public void Without_a_check_a_best_is_entered_at_once_and_one_with_no_play_behind_it_is_not_said_to_have_one()
    {
        using var h = new GameHarness();
        var level = h.Game.levels[0];
        h.Services.Scores.Put(level, 120, 1, Play(120, 1));
        Assert.Equal((120, 1, true), (level.highScore, level.stars, level.highScoreReplayed));
        h.Services.Scores.Put(h.Game.levels[1], 90, 1, null);
        Assert.True(h.Game.levels[1].FromBeforeReplays);
    }
}
