using Gorvale.Engine.Diagnostics;

namespace Gorvale.Engine.Platform;

/// <summary>For runs with nobody at the screen (headless, tests): checks and keeps the addresses instead of opening a browser.</summary>
public sealed class LoggedAddressOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string address)
    {
        if (!WebAddress.IsAllowed(address, out var uri))
        {
            Log.Warning("Refused to open the address \"" + address + "\": only http and https addresses are opened.");
            return false;
        }
        Opened.Add(uri!.AbsoluteUri);
        Log.Info("Would open " + uri.AbsoluteUri);
        return true;
    }
}
