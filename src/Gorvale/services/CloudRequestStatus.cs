namespace Gorvale.Services;

public enum CloudRequestStatus
{
    Success,
    AuthenticationError,
    BadInputError,
    InternalError,
    /// <summary>A commit found the saved game changed since it was opened.</summary>
    Conflict,
}
