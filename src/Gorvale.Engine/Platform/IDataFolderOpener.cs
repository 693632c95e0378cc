namespace Gorvale.Engine.Platform;

/// <summary>Shows the game's data folder (saves, settings, the log, crash reports) in the system's file manager.</summary>
public interface IDataFolderOpener
{
    string Folder { get; }

    /// <summary>False (and logged) when the folder cannot be shown.</summary>
    bool OpenDataFolder();
}
