/*
 * Tells ServicesScreen.Open which of its two lists to show.
 */
namespace Gorvale.Services;

public enum ServicesScreenKind
{
    Achievements,
    Leaderboard,
}
