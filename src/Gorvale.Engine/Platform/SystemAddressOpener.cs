using System.Diagnostics;
using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>
/// Opens allowed addresses with the desktop's own opener (xdg-open, open, or the Windows shell's
/// explorer), started directly with the address as its one argument: no shell ever parses it.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public bool Open(string address)
    {
        if (!WebAddress.IsAllowed(address, out var uri))
        {
            Log.Warning("Refused to open the address \"" + address + "\": only http and https addresses are opened.");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info("Opened " + uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open " + uri.AbsoluteUri + " with " + opener + ": " + e.Message);
            return false;
        }
    }
}
