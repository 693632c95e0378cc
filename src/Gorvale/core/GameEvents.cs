namespace Gorvale.Core;

/// <summary>The game state's signals within one world; the game manager raises them.</summary>
public sealed class GameEvents
{
    public event Action<TrailEffect>? TrailChanged;

    /// <summary>Raised after the sound has been switched on or off.</summary>
    public event Action? SoundToggled;

    /// <summary>Raised when the levels' progress was replaced from a save (a slot loaded, merged or reset).</summary>
    public event Action? ProgressChanged;

    internal void RaiseProgressChanged() => ProgressChanged?.Invoke();

    internal void RaiseTrailChanged(TrailEffect effect) => TrailChanged?.Invoke(effect);

    internal void RaiseSoundToggled() => SoundToggled?.Invoke();
}
