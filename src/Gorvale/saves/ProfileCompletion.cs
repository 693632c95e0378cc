using Gorvale.Core;

namespace Gorvale.Saves;

/// <summary>How far the player has come: the index of the first never-finished level over the number of levels.</summary>
public static class ProfileCompletion
{
    public static float Of(IReadOnlyList<Level> levels)
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].highScore == 0) return (float)i / levels.Count;
        return 1f;
    }

    /// <summary>"5%": rounded to the nearest integer, halves to the even neighbour.</summary>
    public static string Percent(float completion) => ((int)Math.Round(completion * 100.0, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public static string Rank(float completion) => completion switch
    {
        < 0.25f => "Rabble Poop Flinger",
        < 0.5f => "Squire Poop Flinger",
        < 0.75f => "Knight Poop Flinger",
        _ => "Master Poop Flinger",
    };
}
