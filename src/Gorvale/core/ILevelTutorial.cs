namespace Gorvale.Core;

/// <summary>A level's tutorial, started by the level start sequence.</summary>
public interface ILevelTutorial
{
    void StartTutorial();
}
