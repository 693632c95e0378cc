namespace Gorvale.Core;

/// <summary>A level the pause menu can pause: the closing level's manager offers this (the ordinary level's manager is used directly).</summary>
public interface IPausableLevel
{
    LevelManager.LevelState levelState { get; }
    void PauseLevel();
    void ResumeLevel();
}
