using System.Diagnostics;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Opens the data folder with the desktop's own opener (xdg-open, open, or explorer), started directly
/// with the folder as its one argument: no shell parses the path.
/// </summary>
public sealed class SystemDataFolderOpener : IDataFolderOpener
{
    public SystemDataFolderOpener(string folder) { Folder = folder; }

    public string Folder { get; }

    public bool OpenDataFolder()
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            Directory.CreateDirectory(Folder);
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
            start.ArgumentList.Add(Folder);
            using var process = Process.Start(start);
            Log.Info("Opened the data folder " + Folder);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not open the data folder " + Folder + " with " + opener + ": " + e.Message);
            return false;
        }
    }
}
