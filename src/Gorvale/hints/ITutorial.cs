namespace Gorvale.Hints;

/// <summary>A level's tutorial logic: shows its first screen when the level starts it.</summary>
public interface ITutorial
{
    void StartTutorial();

    /// <summary>Hides every screen: the tutorial is over (done, or the level ended).</summary>
    void HideAll();
}
