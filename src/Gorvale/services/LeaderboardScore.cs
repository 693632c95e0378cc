namespace Gorvale.Services;

/// <summary>One entry of a leaderboard; rank 1 is the top.</summary>
public sealed record LeaderboardScore(int rank, string player, long value);
