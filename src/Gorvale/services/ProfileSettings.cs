namespace Gorvale.Services;

/// <summary>Stored settings read by the profile.</summary>
public static class ProfileSettings
{
    /// <summary>The display name the player chose; empty means the OS user name.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>Names this data folder in the achievement counts of a shared cloud folder.</summary>
    public const string DeviceId = "DeviceId";
}
