using Gorvale.Engine.Scenes;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Core;

/// <summary>
/// One card per remaining poop, kept aligned with the queue's indices; highlights the active one and
/// counts switches. Card motion (appear, pop, slide away) is drawn by the interface layer: here the
/// cards take their end states at once.
/// </summary>
public sealed class PoopManagerUI : Component
{
    public const float ActiveCardScale = 1.2f;
    /// <summary>Switches per level that are free; each one after increments the peekaboo achievement.</summary>
    public const int FreeSwaps = 10;

    public List<GameObject> poopCards = new();
    public PoopManager? poopManager;
    public int activePoopIndex = -1;
    public int swapCount;

    private readonly Action<List<GameObject>> _onInitialized;
    private readonly Action<int> _onActiveChanged;
    private readonly Action<int> _onRemoved;
    private readonly Action _onShow;

    public PoopManagerUI()
    {
        _onInitialized = OnPoopsInitialized;
        _onActiveChanged = OnActivePoopChanged;
        _onRemoved = OnPoopRemoved;
        _onShow = OnShowPoops;
    }

    private GameServices Services => GameServices.For(World);

    protected override void Awake()
    {
        poopManager = World.FindObjectOfType<PoopManager>();
        for (int i = 0; i < poopCards.Count; i++) poopCards[i]?.SetActive(false);
        PoopManager.poopsInitialized += _onInitialized;
        PoopManager.activePoopChanged += _onActiveChanged;
        PoopManager.poopRemoved += _onRemoved;
        PoopManager.showPoops += _onShow;
    }

    protected override void OnDestroy()
    {
        PoopManager.poopsInitialized -= _onInitialized;
        PoopManager.activePoopChanged -= _onActiveChanged;
        PoopManager.poopRemoved -= _onRemoved;
        PoopManager.showPoops -= _onShow;
    }

    private void OnPoopsInitialized(List<GameObject> spawned)
    {
        for (int i = 0; i < spawned.Count && i < poopCards.Count; i++) poopCards[i]?.SetActive(true);
    }

    private void OnShowPoops() => Services.Animations.SetTrigger(GameObject, "AnimateIn");

    private void OnActivePoopChanged(int index)
    {
        activePoopIndex = index;
        for (int i = 0; i < poopCards.Count; i++)
            if (poopCards[i] != null) poopCards[i].Transform.LocalScale = new Vector2(i == index ? ActiveCardScale : 1f);
        swapCount++;
        if (swapCount > FreeSwaps) Services.Platform.IncrementAchievement(AchievementIds.achievement_peekaboo, 10);
    }

    private void OnPoopRemoved(int index)
    {
        if (index < 0 || index >= poopCards.Count) return;
        var card = poopCards[index];
        poopCards.RemoveAt(index);
        card?.SetActive(false);
    }
}
