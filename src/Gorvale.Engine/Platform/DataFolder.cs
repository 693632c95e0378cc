namespace Gorvale.Engine.Platform;

/// <summary>
/// The persistent data folder (saves, settings, the log, crash reports) and the cache folder (art and
/// sounds made on this computer), each where its system keeps such things. A cache is never put among
/// the saves: a player who backs up or deletes one should not touch the other.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GORVALE_DATA_DIR";
    public const string CacheEnvironmentVariable = "GORVALE_CACHE_DIR";
    private const string AppName = "Gorvale";

    /// <summary>The explicit folder (command line) wins, then the environment variable, then the OS convention.</summary>
    public static string Resolve(string? explicitFolder) => Resolve(explicitFolder, Environment.GetEnvironmentVariable, SystemKind());

    /// <summary>GORVALE_CACHE_DIR, else the system's cache folder.</summary>
    public static string ResolveCache() => ResolveCache(Environment.GetEnvironmentVariable, SystemKind());

    public enum Os { Linux, Windows, MacOs }

    internal static Os SystemKind() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOs : Os.Linux;

    internal static string Resolve(string? explicitFolder, Func<string, string?> env, Os os)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        if (env(EnvironmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return os switch
        {
            Os.Windows => Path.Combine(Known(env, "APPDATA", Environment.SpecialFolder.ApplicationData, "AppData", "Roaming"), AppName),
            Os.MacOs => Path.Combine(Home(env), "Library", "Application Support", AppName),
            _ => Path.Combine(Xdg(env, "XDG_DATA_HOME", ".local", "share"), AppName),
        };
    }

    internal static string ResolveCache(Func<string, string?> env, Os os)
    {
        if (env(CacheEnvironmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return os switch
        {
            Os.Windows => Path.Combine(Known(env, "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData, "AppData", "Local"), AppName),
            Os.MacOs => Path.Combine(Home(env), "Library", "Caches", AppName),
            _ => Path.Combine(Xdg(env, "XDG_CACHE_HOME", ".cache"), AppName),
        };
    }

    // The XDG rules: a variable that is unset, empty or not an absolute path is ignored.
    private static string Xdg(Func<string, string?> env, string variable, params string[] fallback)
    {
        var value = env(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine([Home(env), .. fallback]);
    }

    private static string Known(Func<string, string?> env, string variable, Environment.SpecialFolder folder, params string[] fallback)
    {
        var value = env(variable);
        if (!string.IsNullOrWhiteSpace(value)) return value;
        var system = Environment.GetFolderPath(folder);
        return string.IsNullOrEmpty(system) ? Path.Combine([Home(env), .. fallback]) : system;
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (!string.IsNullOrWhiteSpace(home)) return home;
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
