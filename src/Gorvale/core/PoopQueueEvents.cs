using Gorvale.Engine.Scenes;

namespace Gorvale.Core;

/// <summary>The level's poop queue signals within one world; the poop manager raises them.</summary>
public sealed class PoopQueueEvents
{
    public event Action<List<GameObject>>? PoopsInitialized;

    /// <summary>The index of the poop now on the flinger, or -1 when none is left.</summary>
    public event Action<int>? ActivePoopChanged;

    public event Action? ShowPoops;

    public event Action<int>? PoopRemoved;

    public event Action? PoopCardSelected;

    /// <summary>A card was chosen, by whatever device: its index among the poops left.</summary>
    public event Action<int>? CardChosen;

    internal void RaisePoopsInitialized(List<GameObject> poops) => PoopsInitialized?.Invoke(poops);

    internal void RaiseActivePoopChanged(int index) => ActivePoopChanged?.Invoke(index);

    internal void RaiseShowPoops() => ShowPoops?.Invoke();

    internal void RaisePoopRemoved(int index) => PoopRemoved?.Invoke(index);

    internal void RaisePoopCardSelected() => PoopCardSelected?.Invoke();

    internal void RaiseCardChosen(int index) => CardChosen?.Invoke(index);
}
