using Gorvale.Context;
using Gorvale.Engine.Diagnostics;
using Gorvale.Services;

namespace Gorvale.Core;

/// <summary>
/// What a level keeps as its best, which the map shows and the leaderboard adds up. Where the host checks
/// plays, a won play that would change the best is entered only once its replay has earned the same again
/// from a fresh game; a play that does not is logged and left out. A best read from a save made before plays
/// were kept stays as it is, marked, until a checked play at least as good replaces it.
/// </summary>
public sealed class BestScores
{
    public enum ClaimState { Checking, Entered, Refused }

    /// <summary>One won play put forward as a level's best.</summary>
    public sealed class Claim
    {
        public required Level Level { get; init; }
        public required int Points { get; init; }
        public required int Stars { get; init; }
        public ClaimState State { get; internal set; }
        /// <summary>Why a refused play was left out.</summary>
        public string? Why { get; internal set; }
    }

    private readonly GameContext _context;
    private readonly List<Claim> _checking = new();

    public BestScores(GameContext context) { _context = context; }

    /// <summary>The play put forward last in this run; null before any.</summary>
    public Claim? Last { get; private set; }

    /// <summary>Whether a play of <paramref name="level"/> is being checked now.</summary>
    public bool Checking(Level level) => _checking.Exists(c => c.Level == level);

    /// <summary>Whether a win of <paramref name="points"/> and <paramref name="stars"/> would change what the level keeps.</summary>
    public static bool Raises(Level level, int points, int stars) =>
        points > level.highScore || stars > level.stars || (level.FromBeforeReplays && points >= level.highScore);

    /// <summary>
    /// Puts a won play forward as the level's best: entered at once where plays are not checked, else once
    /// its replay has shown it. The answer of a check posts the leaderboard and saves.
    /// </summary>
    public void Put(Level level, int points, int stars, PlayRecording? play)
    {
        var game = _context.Game;
        if (game == null || !game.IsRecorded(level) || !Raises(level, points, stars)) return;
        var check = _context.PlayCheck;
        var claim = new Claim { Level = level, Points = points, Stars = stars };
        Last = claim;
        if (check == null)
        {
            Enter(claim, play);
            return;
        }
        if (play == null)
        {
            Refuse(claim, "the level recorded no play to check");
            return;
        }
        string slot = ActiveSlot;
        _checking.Add(claim);
        Log.Info("scores: checking the play of " + play.Level + " (" + points + " points) before it is entered");
        check.Check(play, differs =>
        {
            _checking.Remove(claim);
            if (differs != null) { Refuse(claim, differs); return; }
            // A slot chosen meanwhile holds other progress; the play belongs to the one it was made in.
            if (ActiveSlot != slot || _context.Game is not { } now || !now.IsRecorded(level))
            {
                Refuse(claim, "the save slot changed while it was checked");
                return;
            }
            Enter(claim, play);
            long sum = 0;
            foreach (var l in now.levels) sum += l.highScore;
            _context.Platform.PostScoreToLeaderboard(AchievementIds.leaderboard_leaderboard, sum);
            _context.Profiles.SaveToCloud();
        });
    }

    private string ActiveSlot => _context.Game?.activeSave ?? "";

    private void Enter(Claim claim, PlayRecording? play)
    {
        var level = claim.Level;
        if (claim.Points > level.highScore)
        {
            level.highScore = claim.Points;
            level.highScoreReplayed = play != null;
        }
        else if (claim.Points == level.highScore && play != null) level.highScoreReplayed = true;
        if (claim.Stars > level.stars) level.stars = claim.Stars;
        claim.State = ClaimState.Entered;
        if (play != null) _context.Replays.KeepBest(play);
        _context.GameEvents.RaiseProgressChanged();
    }

    private static void Refuse(Claim claim, string why)
    {
        claim.State = ClaimState.Refused;
        claim.Why = why;
        Log.Warning("scores: the play of " + claim.Level.levelSceneName + " (" + claim.Points + " points) is not entered as its best: " + why);
    }
}
