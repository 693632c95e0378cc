/*
 * Reads the version text from assembly metadata, preferring the informational version and falling
 * back to the first three numbers of the assembly version.
 */
using System.Reflection;

namespace Gorvale.Menus;

/// <summary>The game's version text, from the game assembly.</summary>
public static class AppVersion
{
    public static string Text
    {
        get
        {
            var asm = typeof(AppVersion).Assembly;
            string? info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info))
            {
                // Cuts any build suffix: "1.2.3+abc" gives "1.2.3".
                int plus = info.IndexOf('+');
                return plus > 0 ? info[..plus] : info;
            }
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }
}
