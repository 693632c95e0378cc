using System.Diagnostics;

namespace Gorvale.Desktop;

/// <summary>Starts this very game again: the executable itself, or dotnet with the game's assembly in a developer's run.</summary>
internal static class SelfProcess
{
    public static ProcessStartInfo StartInfo()
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // A single-file build has no assembly file, but then it is never run through dotnet.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(SelfProcess).Assembly.GetName().Name + ".dll"));
        return psi;
    }
}
