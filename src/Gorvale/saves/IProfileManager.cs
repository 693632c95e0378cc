namespace Gorvale.Saves;

/// <summary>Saving the progress of the active save slot.</summary>
public interface IProfileManager
{
    void SaveToCloud();
}
