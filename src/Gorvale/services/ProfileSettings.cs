namespace Gorvale.Services;

/// <summary>Stored settings read by the profile.</summary>
public static class ProfileSettings
{
    /// <summary>The display name the player chose; empty means the OS user name.</summary>
    public const string PlayerName = "PlayerName";

    /// <summary>
    /// The player's answer to the sign-in question: 0 not asked yet, 1 signed in, 2 declined (or signed out).
    /// After a decline the game starts offline without asking; the profile panel can ask again.
    /// </summary>
    public const string SignInAnswer = "SignInAnswer";
    public const int NotAsked = 0, SignedIn = 1, Declined = 2;

    /// <summary>Names this data folder in the achievement counts of a shared cloud folder.</summary>
    public const string DeviceId = "DeviceId";
}
