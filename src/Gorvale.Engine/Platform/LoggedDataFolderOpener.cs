using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>For runs with nobody at the screen (headless, tests): counts the requests instead of opening a file manager.</summary>
public sealed class LoggedDataFolderOpener : IDataFolderOpener
{
    public LoggedDataFolderOpener(string folder) { Folder = folder; }

    public string Folder { get; }

    public int Opened { get; private set; }

    public bool OpenDataFolder()
    {
        Opened++;
        Log.Info("Would open the data folder " + Folder);
        return true;
    }
}
