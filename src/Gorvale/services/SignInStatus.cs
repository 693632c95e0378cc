namespace Gorvale.Services;

public enum SignInStatus
{
    Success,
    /// <summary>Not signed in, and the sign-in type did not allow asking.</summary>
    SignInRequired,
    /// <summary>The player declined the prompt.</summary>
    Canceled,
    InternalError,
}
