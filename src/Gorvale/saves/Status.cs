namespace Gorvale.Saves;

/// <summary>The state of a save, load, delete or sign-in step.</summary>
public enum Status
{
    started = 0,
    success = 1,
    failed = 2,
}
