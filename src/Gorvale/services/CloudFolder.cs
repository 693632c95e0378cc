namespace Gorvale.Services;

/// <summary>Where the local game services keep the player's profile, saved games, achievements and scores.</summary>
public static class CloudFolder
{
    public const string EnvironmentVariable = "GORVALE_CLOUD_DIR";
    public const string CommandLineFlag = "--cloud-dir";

    /// <summary>The explicit folder (from --cloud-dir) wins, then GORVALE_CLOUD_DIR, then "cloud" in the data folder.</summary>
    public static string Resolve(string? explicitFolder, string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        string? fromEnv = System.Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return Path.GetFullPath(Path.Combine(dataFolder, "cloud"));
    }
}
