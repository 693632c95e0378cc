namespace Gorvale.Core;

/// <summary>Saving the progress of the active save slot.</summary>
public interface IProfileManager
{
    void SaveToCloud();

    /// <summary>Saves started and not yet finished; a run waits for them before it ends.</summary>
    int SavesInFlight => 0;
}
