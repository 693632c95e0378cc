namespace Gorvale.Services;

/// <summary>The local services' profile file: whether the player is signed in and whether they were ever asked.</summary>
public sealed class LocalProfileState
{
    public bool signedIn { get; set; }
    public bool prompted { get; set; }
}
