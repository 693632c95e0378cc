using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>One entry of the level catalogue, shared by reference: the index of a level is the position of this very object.</summary>
public sealed class Level
{
    [Setting] public string levelName = "";
    /// <summary>The level's own title ("A Royal Flush"), shown under its name; empty for none.</summary>
    [Setting] public string title = "";
    [Setting] public int levelNumber;
    [Setting, SceneName] public string levelSceneName = "";
    [Setting] public Act act;
    /// <summary>Best points of a won play, rounded.</summary>
    public int highScore;
    /// <summary>Whether <see cref="highScore"/> was entered from a kept play (or is the closing level's fixed score); false for a best from a save made before plays were kept.</summary>
    public bool highScoreReplayed;
    /// <summary>Best stars of a won play, 0..3.</summary>
    public int stars;
    [Setting] public bool locked = true;
    /// <summary>Award texts of the last won play.</summary>
    public List<string> achievements = new();

    /// <summary>A best with no play behind it, from a save made before plays were kept; shown as such.</summary>
    public bool FromBeforeReplays => highScore > 0 && !highScoreReplayed;

    /// <summary>What a level's banner and scroll show: its name (else "Level" and its number), and its title on a line of its own.</summary>
    public static string TitleOf(Level? level)
    {
        string name = level?.levelName ?? "";
        if (name.Length == 0) name = "Level " + (level?.levelNumber ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return level?.title is { Length: > 0 } title ? name + "\n" + title : name;
    }
}
