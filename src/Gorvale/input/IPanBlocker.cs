namespace Gorvale.Input;

/// <summary>Something on a dragged map that, while open, keeps drags from starting or ending a pan.</summary>
public interface IPanBlocker
{
    /// <summary>True while the map's level confirmation is open.</summary>
    bool levelConfirmOpen { get; }
}
