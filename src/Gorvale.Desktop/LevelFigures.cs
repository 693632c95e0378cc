namespace Gorvale.Desktop;

/// <summary>A level's difficulty as the solver measured it.</summary>
public sealed record LevelFigures(
    string Level, int Poops, List<string> Kinds, int GridWins, int GridPlays, double WidestWindow, double WindowLength,
    int BestPoints, int LowestWinningPoints, bool ThreeStars, long Plays, PlayerFigures? Player = null, int? HighestMissPoints = null)
{
    public double WinShare => GridPlays == 0 ? 0 : (double)GridWins / GridPlays;

    /// <summary>The closing race has no grid: only its stored play is measured.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsRace => GridPlays == 0;
}
