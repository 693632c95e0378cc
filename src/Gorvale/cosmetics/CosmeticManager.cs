using System.Collections;
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Coroutines;
using Gorvale.Engine.Platform;
using Gorvale.Engine.Scenes;
using Gorvale.Kinds;

namespace Gorvale.Cosmetics;

/// <summary>
/// The outfits screen's logic: which of the five kinds is shown, stepping through that kind's found
/// outfits and equipping one. Its interface ("CosmeticUI") listens to the events and calls the operations.
/// Outfits stay as the catalogue and the drops left them: opening the screen unlocks nothing.
/// </summary>
public sealed class CosmeticManager : Component
{
    public const string UISceneName = "CosmeticUI";
    public const string NoOutfit = "None";

    /// <summary>Seconds between two questions about the internet connection.</summary>
    [Setting] public float connectivityInterval = 5f;

    public PooType activeType = PooType.mrBrown;
    /// <summary>The found outfits of <see cref="activeType"/>, in catalogue order; the game state's own records.</summary>
    public List<Cosmetic> cosmetics = new();
    /// <summary>
    /// The outfit on show: an index into <see cref="cosmetics"/>, or <see cref="BirthdaySuitIndex"/> for no
    /// outfit at all, which comes first in the round so that every outfit, and none, can be reached.
    /// </summary>
    public int cosmeticIndex = BirthdaySuitIndex;
    public const int BirthdaySuitIndex = -1;
    public bool cameFromLevelSelection;
    public CosmeticUI? cosmeticUI;

    public event Action? onDestroy;
    public event Action<string>? onSelectedPoopAttachmentChange;
    public event Action<string>? onEquip;
    public event Action<string, PooType>? onSpineGraphicUpdate;
    public event Action<bool>? onNextPreviousHideShow;
    public event Action<PooType>? onPoopChange;
    public event Action<bool>? onButtonUpdated;
    public event Action<bool>? onInternetConnectivityChange;

    private readonly Action<string> _bindToUI;
    private Coroutine? _connectivity;
    private bool _initialized;

    public CosmeticManager() { _bindToUI = BindToUI; }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake() => Context.Flow.UILoaded += _bindToUI;

    private void BindToUI(string scene)
    {
        if (IsDestroyed) return;
        cosmeticUI = GameContext.Of(World).Served<CosmeticUI>();
        if (scene != UISceneName || _initialized) return;
        Context.Audio.PlayMainTheme();
        if (cosmeticUI == null) return;
        _initialized = true;
        cosmeticUI.Bind(this);
        InitializeAfterUIBind();
    }

    private void InitializeAfterUIBind()
    {
        UpdateCosmeticList();
        PreselectCosmetic();
        _connectivity = StartCoroutine(ConnectivityTimer());
        UpdateButton();
    }

    private IEnumerator ConnectivityTimer()
    {
        while (true)
        {
            CheckConnectivity();
            yield return Wait.RealSeconds(connectivityInterval);
        }
    }

    private void PreselectCosmetic()
    {
        var game = Context.Game;
        int index = game?.unlockedCosmeticIndex ?? -1;
        Cosmetic? dropped = game != null && index >= 0 && index < game.cosmetics.Count ? game.cosmetics[index] : null;
        if (dropped == null || !IsOnScreen(dropped.pooType))
        {
            // A stale or foreign index opens the screen as a visit from the menu would.
            if (game != null) game.unlockedCosmeticIndex = -1;
            Context.Analytics._AEViewCosmetics(false);
            SelectMrBrown();
            return;
        }
        Context.Analytics._AEViewCosmetics(true);
        cameFromLevelSelection = true;
        Select(dropped.pooType);
        int shown = cosmetics.IndexOf(dropped);
        if (shown >= 0) cosmeticIndex = shown;
        SetAttachment(ShownOutfit);
        UpdateButton();
        game!.unlockedCosmeticIndex = -1;
    }

    /// <summary>Whether the screen offers the kind: its record says so.</summary>
    public bool IsOnScreen(PooType type) => Context.PoopKinds.Of(type)?.outfits == true;

    // ---- kinds ---------------------------------------------------------------------------

    public void SelectMrBrown() => Select(PooType.mrBrown);
    public void SelectSlipper() => Select(PooType.slipper);
    public void SelectSticky() => Select(PooType.sirsticksalot);
    public void SelectBehemoth() => Select(PooType.behemoth);
    public void SelectNutJob() => Select(PooType.nutJob);

    public void Select(PooType type)
    {
        if (!IsOnScreen(type)) return;
        activeType = type;
        onPoopChange?.Invoke(type);
        UpdateCosmeticList();
        UpdateButton();
    }

    public void UpdateCosmeticList()
    {
        cosmetics.Clear();
        var game = Context.Game;
        if (game == null) return;
        foreach (var c in game.cosmetics)
            if (c.pooType == activeType && c.unlocked) cosmetics.Add(c);
        string worn = Worn(game);
        // An outfit worn but not in the list (none, or one not found) shows as the birthday suit, so the
        // preview never shows one outfit while the button would equip another.
        cosmeticIndex = BirthdaySuitIndex;
        for (int i = 0; i < cosmetics.Count; i++)
            if (string.Equals(cosmetics[i].name, worn, StringComparison.Ordinal)) { cosmeticIndex = i; break; }
        SetAttachment(ShownOutfit);
        onNextPreviousHideShow?.Invoke(cosmetics.Count > 0);
        onSpineGraphicUpdate?.Invoke(worn, activeType);
    }

    private string Worn(GameManager game)
    {
        var record = Record(game);
        return record == null || string.IsNullOrEmpty(record.cosmetic) ? NoOutfit : record.cosmetic;
    }

    /// <summary>The name of the outfit on show: what the equip button would put on ("None" for no outfit).</summary>
    public string ShownOutfit =>
        cosmeticIndex >= 0 && cosmeticIndex < cosmetics.Count ? cosmetics[cosmeticIndex].name : NoOutfit;

    /// <summary>The outfit on show is the one the kind wears now.</summary>
    public bool ShownIsWorn
    {
        get
        {
            var game = Context.Game;
            return game != null && string.Equals(ShownOutfit, Worn(game), StringComparison.Ordinal);
        }
    }

    private Poop? Record(GameManager? game)
    {
        if (game == null) return null;
        foreach (var p in game.poops) if (p.type == activeType) return p;
        return null;
    }

    // ---- stepping and equipping ----------------------------------------------------------

    public void NextCosmetic() => Step(+1);

    public void PreviousCosmetic() => Step(-1);

    private void Step(int by)
    {
        if (cosmetics.Count == 0) return;
        // The round is the birthday suit, then the found outfits: Count + 1 places, the suit at -1.
        int places = cosmetics.Count + 1;
        cosmeticIndex = ((cosmeticIndex + 1 + by) % places + places) % places - 1;
        Context.Audio.PlaySFX("ScrollThroughOutfits", 0f, 0f);
        UpdateButton();
        SetAttachment(ShownOutfit);
    }

    public void EquipCosmetic()
    {
        if (cosmetics.Count == 0 || cosmeticIndex >= cosmetics.Count) return;
        var record = Record(Context.Game);
        if (record == null) return;
        if (cosmeticIndex >= 0 && !cosmetics[cosmeticIndex].unlocked) return;
        string name = ShownOutfit;
        record.cosmetic = name;
        onEquip?.Invoke(name);
        Context.Audio.PlaySFX("OutfitEquip", 0f, 0f);
        onSpineGraphicUpdate?.Invoke(record.cosmetic, activeType);
        UpdateButton();
        Context.Profiles.SaveToCloud();
        Context.Analytics._AECosmeticEquip(name, cameFromLevelSelection);
    }

    public void SetAttachment(string cosmetic) => onSelectedPoopAttachmentChange?.Invoke(cosmetic);

    /// <summary>
    /// Reports whether the outfit on show may be worn: every found outfit may, and so may the birthday
    /// suit once there is anything else to wear. A drop finds an outfit without buying it, so the
    /// purchased flag (which the cloud conflict rule weighs) is not asked for.
    /// </summary>
    public void UpdateButton()
    {
        bool wearable = cosmetics.Count > 0 && cosmeticIndex < cosmetics.Count
            && (cosmeticIndex == BirthdaySuitIndex || cosmetics[cosmeticIndex].unlocked);
        onButtonUpdated?.Invoke(wearable);
    }

    /// <summary>Reads the last answer of the system's network service: never blocks the frame.</summary>
    public void CheckConnectivity()
    {
        var reach = Context.Network.Reachability;
        onInternetConnectivityChange?.Invoke(reach != InternetReachability.NotReachable);
        UpdateButton();
    }

    /// <summary>Marks every outfit of the catalogue found and owned: for testers only; the screen never calls it.</summary>
    public void UnlockAllCosmetics()
    {
        var game = Context.Game;
        if (game == null) return;
        foreach (var c in game.cosmetics)
        {
            c.purchased = true;
            c.unlocked = true;
        }
    }

    protected override void OnDisable()
    {
        onDestroy?.Invoke();
        Context.Flow.UILoaded -= _bindToUI;
        StopCoroutine(_connectivity);
        _connectivity = null;
    }

    protected override void OnDestroy() => Context.Flow.UILoaded -= _bindToUI;
}
