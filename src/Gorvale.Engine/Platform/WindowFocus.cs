namespace Gorvale.Engine.Platform;

/// <summary>
/// Whether the game's window has the player's attention. The window host sets it when focus comes and
/// goes (only where a player is at the screen); a level pauses itself when it is lost.
/// </summary>
public sealed class WindowFocus
{
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when it changes.</summary>
    public event Action<bool>? Changed;

    public void Set(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Changed?.Invoke(hasFocus);
    }
}
