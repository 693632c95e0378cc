namespace Gorvale.Services;

public enum CloudRequestStatus
{
    Success,
    AuthenticationError,
    BadInputError,
    InternalError,
}
