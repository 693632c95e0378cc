namespace Gorvale.LevelWorld;

/// <summary>What the props of an act's opening ask of the game: go on to the level that comes next.</summary>
public interface ILevelSequence
{
    /// <summary>Plays the next level; false when there is none.</summary>
    bool PlayNextLevel();

    /// <summary>Opens the level map.</summary>
    void GoToLevelSelection();
}
