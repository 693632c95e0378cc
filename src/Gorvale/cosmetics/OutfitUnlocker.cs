using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;

namespace Gorvale.Cosmetics;

/// <summary>
/// The outfit drop of a won level: one outfit not yet found, of a kind the player owns, is found at
/// once, saved and shown on the level interface's card. Placed in each level; the level finds it there.
/// </summary>
public sealed class OutfitUnlocker : Component, IOutfitUnlocker
{
    public const string UISceneName = "LevelUI";

    public event Action<int>? onOutfitUnlock;
    public event Action? onOutfitUnlockerDestroy;

    public OutfitUnlockerUI? outfitUnlockerUI;
    public int cosmeticIndex = -1;
    /// <summary>Chance of a drop in percent, 0..100: a draw of 0..100 above it drops nothing.</summary>
    [Setting] public int dropPercentage = 100;
    public List<Cosmetic> unlockableCosmetics = new();

    private readonly Action<string> _bindToUI;

    public OutfitUnlocker() { _bindToUI = BindToUI; }

    private GameContext Context => GameContext.Of(World);

    // A stream of its own per level, so the drop leaves the level's other draws as they were.
    private Engine.Scenes.GameRandom? _draws;
    private Engine.Scenes.GameRandom Draws => _draws ??= World.Random.Fork("outfits:" + (Context.Game?.currentLevel?.levelSceneName ?? Transform.Path));

    protected override void Awake() => Context.Flow.UILoaded += _bindToUI;

    private void BindToUI(string scene)
    {
        if (scene != UISceneName || IsDestroyed) return;
        outfitUnlockerUI = GameContext.Of(World).Served<OutfitUnlockerUI>();
        if (outfitUnlockerUI == null) return;
        outfitUnlockerUI.Bind(this);
        Context.Flow.UILoaded -= _bindToUI;
    }

    public int GetCosmeticIndex() => cosmeticIndex;

    public void UnlockRandomCosmetic()
    {
        int index = OutfitDrop.Drop(Context, Draws, dropPercentage, unlockableCosmetics);
        if (index < 0) return;
        cosmeticIndex = index;
        onOutfitUnlock?.Invoke(cosmeticIndex);
        Context.Profiles.SaveToCloud();
    }

    protected override void OnDisable()
    {
        onOutfitUnlockerDestroy?.Invoke();
        Context.Flow.UILoaded -= _bindToUI;
    }

    protected override void OnDestroy() => Context.Flow.UILoaded -= _bindToUI;
}
