/*
 * Shows the outfits screen and passes the player's presses on; the choice of kind and outfit lives
 * in the CosmeticManager it is bound to. Awake registers the screen with the GameContext and
 * builds the selectors, the manager then finds it there and calls Bind, which wires both
 * directions. From then on a button press calls the manager, the manager changes its state and
 * raises events, and the private handlers here redraw from them. When the manager raises
 * onDestroy, everything Bind attached is taken off again and the scene is unloaded.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Cosmetics;

/// <summary>
/// The outfits screen: a large preview of the chosen kind in the outfit on show, a selector for every kind
/// its record offers here, in the outfit it wears, previous, next, equip and back, the "EQUIPPED!!" line,
/// and the panels that follow the internet connection and the sign-in to the game services.
/// </summary>
public sealed class CosmeticUI : Component
{
    /// <summary>
    /// Shown to the player in place of CosmeticManager.NoOutfit, which is the stored name for
    /// wearing nothing.
    /// </summary>
    public const string BirthdaySuit = "Birthday Suit";

    [Setting] public Text? poopName;
    [Setting] public Text? cosmeticName;
    [Setting] public Text? notificationText;
    /// <summary>A ribbon behind the notification line that fades with it, so the light text reads on any backdrop.</summary>
    [Setting] public Image? notificationBacking;
    [Setting] public Button? buttonPrevious, buttonNext, buttonEquip;
    [Setting] public Button? buttonBack;
    /// <summary>
    /// Set by Bind and cleared by CosmeticManagerDestroyed; outside that span it is null and the
    /// button methods do nothing.
    /// </summary>
    public CosmeticManager? boundCosmeticManager;
    [Setting] public GameObject? cosmeticPanel, internetConnectivityPanel, buttonsPanel, playServicesLoginPanel;
    public Sequence? notificationTextTween;
    [Setting] public UISkeleton? selectedPoopSkeletonGraphic;
    /// <summary>One selector is made from this for each kind offered, side by side under <see cref="kindSelectors"/>.</summary>
    [Setting] public Template? kindSelector;
    [Setting] public Transform? kindSelectors;
    /// <summary>
    /// Distance between the centres of two neighbouring selectors, in the units of
    /// anchoredPosition.
    /// </summary>
    [Setting] public float selectorSpacing = 220f;
    [Setting] public Color selectedColour = new(1f, 0.9215686f, 0.7607843f, 1f);
    /// <summary>
    /// Settings of the shake the notification line makes after equipping: aDuration in seconds,
    /// aStrength used for both axes.
    /// </summary>
    [Setting] public float aDuration = 0.6f, aRandomness = 90f, aStrength = 14f;
    [Setting] public int aVibrato = 12;

    /// <summary>
    /// Made once in the constructor, so that Bind and CosmeticManagerDestroyed add and remove the
    /// very same delegates. A handler added in one must be removed in the other.
    /// </summary>
    private readonly Action _next, _previous, _equip, _back, _destroyed;
    private readonly Action<string> _onEquip, _onAttachment;
    private readonly Action<PooType> _onPoopChange;
    private readonly Action<string, PooType> _onSpineGraphic;
    private readonly Action<bool> _onButton, _onConnectivity, _onNextPrevious;
    /// <summary>
    /// Where the notification line sits before any shake has moved it; read once in Awake.
    /// </summary>
    private Vector2 _notificationRest;
    /// <summary>
    /// The preview's scale as set in the scene, before any kind's pictureScale is applied.
    /// </summary>
    private float _previewPixelsPerUnit;
    /// <summary>
    /// The colour and scale tweens of the latest selection, kept so that the next selection can
    /// stop them.
    /// </summary>
    private readonly List<Tween> _selectorTweens = new();
    /// <summary>
    /// One entry per selector built. Select is a lambda, so it has to be stored: writing the same
    /// lambda again at removal would give a different delegate and leave the listener attached.
    /// </summary>
    private readonly List<(PooType Type, Button Button, UISkeleton Picture, Action Select)> _selectors = new();

    public CosmeticUI()
    {
        _next = NextCosmetic;
        _previous = PreviousCosmetic;
        _equip = Equip;
        _back = Back;
        _destroyed = CosmeticManagerDestroyed;
        _onEquip = OnEquip;
        _onAttachment = UpdateSelectedPoopAttachment;
        _onPoopChange = OnPoopChange;
        _onSpineGraphic = UpdateButtonPoopSpineGraphics;
        _onButton = HandleEquipAndUnlockButtonDisplay;
        _onConnectivity = OnInternetConnectivityChange;
        _onNextPrevious = HandleNextPreviousVisibility;
    }

    private GameContext Context => GameContext.Of(World);

    /// <summary>
    /// Has to run before the manager looks the screen up, since Bind already relies on the
    /// selectors built here.
    /// </summary>
    protected override void Awake()
    {
        GameContext.Of(World).Serve(this);
        if (notificationText?.Rect is { } rect) _notificationRest = rect.anchoredPosition;
        // The line and its ribbon start transparent and appear only through
        // NotificationTextAnimation.
        if (notificationText != null) notificationText.color = WithAlpha(notificationText.color, 0f);
        if (notificationBacking != null) notificationBacking.color = WithAlpha(notificationBacking.color, 0f);
        _previewPixelsPerUnit = selectedPoopSkeletonGraphic?.pixelsPerUnit ?? 100f;
        BuildSelectors();
    }

    /// <summary>A selector per kind the records offer, in their order, centred on the screen.</summary>
    private void BuildSelectors()
    {
        // Without a template or a holder the list stays empty; ButtonOf and SelectorOf then return
        // null, which their users here accept.
        if (kindSelector == null || kindSelectors == null) return;
        var offered = Context.PoopKinds.Outfitted;
        for (int i = 0; i < offered.Count; i++)
        {
            var kind = offered[i];
            var go = World.Instantiate(kindSelector, kindSelectors);
            go.Name = "Button" + kind.type;
            // Offsets are counted from the middle of the row. With a spacing of 220, three kinds
            // land at -220, 0 and 220, and four at -330, -110, 110 and 330. The template's own
            // height is kept.
            if (go.GetComponent<UIRect>() is { } rect)
                rect.anchoredPosition = new Vector2((i - (offered.Count - 1) / 2f) * selectorSpacing, rect.anchoredPosition.Y);
            var button = go.GetComponent<Button>();
            // The panel is still hidden here, and a search of the children skips hidden ones.
            var picture = go.Transform.Find("Poop")?.GameObject.GetComponent<UISkeleton>();
            // An instance lacking either part gets no entry, so it is never bound, dressed or
            // highlighted.
            if (button == null || picture == null) continue;
            // The skeleton goes first because SetSkeleton clears the skin.
            picture.SetSkeleton(kind.skeleton);
            picture.SetSkin(kind.skin);
            picture.pixelsPerUnit = kind.selectorPixelsPerUnit;
            // The lambda below captures this iteration's kind, but reads boundCosmeticManager only
            // when clicked, so selectors can be made before Bind.
            var type = kind.type;
            _selectors.Add((type, button, picture, () => boundCosmeticManager?.Select(type)));
        }
    }

    /// <summary>The selector of a kind, or null for a kind the screen does not offer.</summary>
    public Button? ButtonOf(PooType type) => _selectors.Find(s => s.Type == type).Button;

    /// <summary>
    /// Find gives a default tuple when nothing matches, and its Button is null; that is how a kind
    /// not offered becomes null here.
    /// </summary>
    public Button? buttonMrBrown => ButtonOf(PooType.mrBrown);
    public Button? buttonSlipper => ButtonOf(PooType.slipper);
    public Button? buttonSirSticksAlot => ButtonOf(PooType.sirsticksalot);
    public Button? buttonBehemoth => ButtonOf(PooType.behemoth);
    public Button? buttonNutjob => ButtonOf(PooType.nutJob);

    /// <summary>Dresses a poop picture: the slot "Cosmetic" shows the outfit, nothing for "None" or "".</summary>
    public static void Dress(UISkeleton? picture, string? cosmetic)
    {
        // The skeleton is null when the picture has no skeleton name or its file could not be
        // loaded; there is nothing to dress then.
        var skeleton = picture?.Skeleton;
        if (skeleton == null) return;
        bool none = string.IsNullOrEmpty(cosmetic) || cosmetic == CosmeticManager.NoOutfit;
        skeleton.SetAttachment("Cosmetic", none ? null : cosmetic);
    }

    /// <summary>The picture on a kind's selector, or null for a kind the screen does not offer.</summary>
    public UISkeleton? SelectorOf(PooType type) => _selectors.Find(s => s.Type == type).Picture;

    public UISkeleton? mrBrownSkeletonGraphic => SelectorOf(PooType.mrBrown);
    public UISkeleton? slipperSkeletonGraphic => SelectorOf(PooType.slipper);
    public UISkeleton? sirSticksAlotSkeletonGraphic => SelectorOf(PooType.sirsticksalot);
    public UISkeleton? behemothSkeletonGraphic => SelectorOf(PooType.behemoth);
    public UISkeleton? nutJobSkeletonGraphic => SelectorOf(PooType.nutJob);

    /// <summary>
    /// Called once per manager, which guards this with its own flag; a second call would make each
    /// press and event act twice. The subscriptions must be in place on return, because the manager
    /// raises its first events straight afterwards to fill the preview, names and buttons.
    /// </summary>
    public void Bind(CosmeticManager manager)
    {
        boundCosmeticManager = manager;
        cosmeticPanel?.SetActive(true);
        HandleDisabledPoops();
        InitializeSpineGraphics();
        buttonNext?.onClick.AddListener(_next);
        buttonPrevious?.onClick.AddListener(_previous);
        buttonEquip?.onClick.AddListener(_equip);
        buttonBack?.onClick.AddListener(_back);
        foreach (var s in _selectors) s.Button.onClick.AddListener(s.Select);
        manager.onDestroy += _destroyed;
        manager.onEquip += _onEquip;
        manager.onPoopChange += _onPoopChange;
        manager.onSelectedPoopAttachmentChange += _onAttachment;
        manager.onSpineGraphicUpdate += _onSpineGraphic;
        manager.onButtonUpdated += _onButton;
        manager.onInternetConnectivityChange += _onConnectivity;
        manager.onNextPreviousHideShow += _onNextPrevious;
    }

    /// <summary>
    /// Goes through the game's records, so a selector whose kind has no record keeps the look and
    /// state of its template.
    /// </summary>
    private void HandleDisabledPoops()
    {
        var game = Context.Game;
        if (game == null) return;
        foreach (var p in game.poops)
            if (SelectorOf(p.type) is { } selector) UpdatePoopButton(selector, p.unlocked);
    }

    /// <summary>
    /// Dresses the selectors in what each kind wears now. Locked kinds are left undressed.
    /// </summary>
    private void InitializeSpineGraphics()
    {
        var game = Context.Game;
        if (game == null) return;
        foreach (var p in game.poops)
            if (p.unlocked && SelectorOf(p.type) is { } selector) Dress(selector, p.cosmetic);
    }

    /// <summary>
    /// A locked kind is tinted black and cannot be pressed. The button is searched for upwards
    /// because the picture is a child of the selector that carries it.
    /// </summary>
    private static void UpdatePoopButton(UISkeleton skeleton, bool unlocked)
    {
        skeleton.color = unlocked ? Color.White : Color.Black;
        var button = skeleton.GetComponentInParent<Button>();
        if (button != null) button.interactable = unlocked;
    }

    // ---- buttons -------------------------------------------------------------------------

    public void NextCosmetic() => boundCosmeticManager?.NextCosmetic();
    /// <summary>
    /// These forward to the manager and change nothing here themselves; the display follows through
    /// the events it raises.
    /// </summary>
    public void PreviousCosmetic() => boundCosmeticManager?.PreviousCosmetic();
    public void Equip() => boundCosmeticManager?.EquipCosmetic();
    public void SelectMrBrown() => boundCosmeticManager?.SelectMrBrown();
    public void SelectSlipper() => boundCosmeticManager?.SelectSlipper();
    public void SelectSirSticksAlot() => boundCosmeticManager?.SelectSticky();
    public void SelectBehemoth() => boundCosmeticManager?.SelectBehemoth();
    public void SelectNutjob() => boundCosmeticManager?.SelectNutJob();

    /// <summary>
    /// Back to the main menu, or, after a drop, to the map with the horse on the level just played
    /// (the unlocked levels need not be the first ones of the catalogue).
    /// </summary>
    public void Back()
    {
        // Three ways out, tried in order: the level whose pause menu opened the screen, the main
        // menu, or the level map after a drop.
        var game = Context.Game;
        var manager = boundCosmeticManager;
        if (game == null) return;
        if (game.outfitsReturnToLevel)
        {
            // Opened from a level's pause menu: back to that level, which starts afresh.
            game.outfitsReturnToLevel = false;
            // With no current level to return to, the flag has still been used up and the choice
            // falls through to the cases below.
            if (game.currentLevel != null)
            {
                game.PlayLevel(game.currentLevel);
                return;
            }
        }
        // The manager sets cameFromLevelSelection only when it opened on a freshly dropped outfit.
        if (manager == null || !manager.cameFromLevelSelection)
        {
            game.GoToMainMenu();
            return;
        }
        manager.cameFromLevelSelection = false;
        // IndexOf gives -1 for a level outside the catalogue. The loop then runs to the end and
        // keeps the last unlocked index: with levels 0, 1 and 3 open and 2 and 4 locked, played
        // becomes 3.
        int played = game.currentLevel != null ? game.levels.IndexOf(game.currentLevel) : -1;
        if (played < 0)
            for (int i = 0; i < game.levels.Count; i++) if (!game.levels[i].locked) played = i;
        game.lastLevelSelectedIndex = played;
        game.GoToLevelSelection();
    }

    // ---- manager events ------------------------------------------------------------------

    private void OnPoopChange(PooType type)
    {
        // The manager raises this before it reports the outfit on show. That order matters:
        // SetSkeleton builds a fresh skeleton without an outfit, so an attachment set earlier
        // would be lost.
        if (Context.PoopKinds.Of(type) is not { outfits: true } kind) return;
        if (selectedPoopSkeletonGraphic != null)
        {
            // Each kind's outfits are drawn for its own skeleton.
            selectedPoopSkeletonGraphic.SetSkeleton(kind.skeleton);
            selectedPoopSkeletonGraphic.SetSkin(kind.skin);
            // Scaled from the remembered base, not from the current value, which would compound:
            // at base 100 and scale 0.8 each visit gives 80, instead of 80, then 64.
            selectedPoopSkeletonGraphic.pixelsPerUnit = _previewPixelsPerUnit * kind.pictureScale;
        }
        UpdateSelector(SelectorOf(type));
        if (poopName != null) poopName.text = kind.ShownName;
    }

    /// <summary>
    /// Highlights the object holding the given picture. With null it only removes the old
    /// highlight.
    /// </summary>
    private void UpdateSelector(UISkeleton? skeleton)
    {
        // The old tweens must stop before ClearSelection, or they would go on writing their colour
        // and scale over the reset.
        foreach (var t in _selectorTweens) t.Kill();
        _selectorTweens.Clear();
        var frame = skeleton?.Transform.Parent?.GameObject;
        ClearSelection();
        if (frame == null) return;
        var runner = TweenSystem.Of(World);
        if (frame.GetComponent<Image>() is { } image)
            _selectorTweens.Add(runner.ToColor(() => image.color, c => image.color = c, selectedColour, 0.2f));
        _selectorTweens.Add(frame.Transform.TweenScale(1.1f, 0.2f));
    }

    /// <summary>
    /// Resets every selector at once, without a tween, so the highlight cannot remain on two kinds.
    /// </summary>
    private void ClearSelection()
    {
        foreach (var s in _selectors)
        {
            var frame = s.Picture.Transform.Parent?.GameObject;
            if (frame == null) continue;
            if (frame.GetComponent<Image>() is { } image) image.color = Color.White;
            frame.Transform.LocalScale = Vector2.One;
        }
    }

    /// <summary>
    /// Follows the outfit on show in the large preview, which may differ from the one worn while
    /// the player steps through.
    /// </summary>
    private void UpdateSelectedPoopAttachment(string cosmetic)
    {
        Dress(selectedPoopSkeletonGraphic, cosmetic);
        if (cosmeticName != null)
            cosmeticName.text = string.IsNullOrEmpty(cosmetic) || cosmetic == CosmeticManager.NoOutfit ? BirthdaySuit : cosmetic;
    }

    /// <summary>
    /// Receives the outfit worn, not the one on show, so a selector changes its dress only on
    /// equipping and not while stepping.
    /// </summary>
    private void UpdateButtonPoopSpineGraphics(string cosmetic, PooType type) => Dress(SelectorOf(type), cosmetic);

    public const string WearLabel = "WEAR IT", WornLabel = "WORN";

    /// <summary>The equip button names what it does: "WORN", and does nothing, on the outfit already worn.</summary>
    private void HandleEquipAndUnlockButtonDisplay(bool wearable)
    {
        if (buttonEquip == null) return;
        buttonEquip.GameObject.SetActive(wearable);
        // Asked of the manager, as the event only says whether the outfit may be worn.
        // EquipCosmetic writes the record before it raises the event, so the label turns to "WORN"
        // at once. The birthday suit counts as worn when the kind wears nothing.
        bool worn = boundCosmeticManager?.ShownIsWorn ?? false;
        buttonEquip.interactable = !worn;
        if (buttonEquip.GetComponentInChildren<Text>() is { } label) label.text = worn ? WornLabel : WearLabel;
    }

    /// <summary>
    /// The manager passes false when the kind has no found outfits, as there is nothing to step to.
    /// </summary>
    private void HandleNextPreviousVisibility(bool show)
    {
        buttonNext?.GameObject.SetActive(show);
        buttonPrevious?.GameObject.SetActive(show);
    }

    private void OnEquip(string cosmetic)
    {
        if (notificationText != null) notificationText.text = "EQUIPPED!!";
        NotificationTextAnimation();
    }

    private void NotificationTextAnimation()
    {
        // Equipping again within the three seconds restarts the line; two sequences would fight
        // over its colour and place.
        notificationTextTween?.Kill();
        var label = notificationText;
        var rect = label?.Rect;
        if (label == null || rect == null) return;
        // A shake cut short would leave the line off its place; every shake starts from rest.
        rect.anchoredPosition = _notificationRest;
        // Starts from zero alpha so that the fade below always begins invisible, even if the last
        // one was cut short.
        label.color = new Color(1f, 0.8980392f, 0.7294118f, 0f);
        var runner = TweenSystem.Of(World);
        // Fade in and shake start together; the line is opaque after 0.25 s, shakes for aDuration,
        // stays until 3 s and is gone at 3.25 s.
        notificationTextTween = runner.Sequence()
            .Insert(0f, runner.ToAlpha(() => label.color, c => label.color = c, 1f, 0.25f))
            .Insert(0f, runner.Shake(() => rect.anchoredPosition, p => rect.anchoredPosition = p, aDuration, new Vector2(aStrength), aVibrato, aRandomness, fadeOut: false).SetSnapping())
            .Insert(3f, runner.ToAlpha(() => label.color, c => label.color = c, 0f, 0.25f));
        if (notificationBacking is { } backing)
            notificationTextTween.OnUpdate(() => backing.color = WithAlpha(backing.color, label.color.A / 255f));
    }

    private void OnInternetConnectivityChange(bool connected)
    {
        // Outfits are the player's own and need no network: offline the wardrobe works as ever, and only
        // the invitation to sign in, which would need one, goes away.
        bool signedIn = Context.PlayServices.IsAuthenticated();
        // The manager repeats this report at its connectivity interval, so the invitation
        // disappears at the next report after the player signs in.
        playServicesLoginPanel?.SetActive(connected && !signedIn);
        internetConnectivityPanel?.SetActive(false);
        buttonsPanel?.SetActive(true);
    }

    /// <summary>
    /// Mirrors Bind and ends with the scene's unloading. The null check makes a repeated call
    /// harmless, and the reference is cleared before the unload so that later presses reach no
    /// manager.
    /// </summary>
    private void CosmeticManagerDestroyed()
    {
        var manager = boundCosmeticManager;
        if (manager == null) return;
        buttonNext?.onClick.RemoveListener(_next);
        buttonPrevious?.onClick.RemoveListener(_previous);
        buttonEquip?.onClick.RemoveListener(_equip);
        buttonBack?.onClick.RemoveListener(_back);
        foreach (var s in _selectors) s.Button.onClick.RemoveListener(s.Select);
        manager.onDestroy -= _destroyed;
        manager.onEquip -= _onEquip;
        manager.onPoopChange -= _onPoopChange;
        manager.onSelectedPoopAttachmentChange -= _onAttachment;
        manager.onSpineGraphicUpdate -= _onSpineGraphic;
        manager.onButtonUpdated -= _onButton;
        manager.onInternetConnectivityChange -= _onConnectivity;
        manager.onNextPreviousHideShow -= _onNextPrevious;
        boundCosmeticManager = null;
        notificationTextTween?.Kill();
        foreach (var t in _selectorTweens) t.Kill();
        _selectorTweens.Clear();
        // The scene may already be gone when the manager is disabled, hence the question first.
        if (World.IsSceneLoaded(CosmeticManager.UISceneName)) World.UnloadScene(CosmeticManager.UISceneName);
    }

    /// <summary>
    /// Covers the screen being destroyed without the manager's onDestroy; running tweens would
    /// otherwise keep writing to its label and images.
    /// </summary>
    protected override void OnDestroy()
    {
        notificationTextTween?.Kill();
        foreach (var t in _selectorTweens) t.Kill();
    }

    /// <summary>
    /// Replaces the alpha and leaves red, green and blue alone. Expects 0 to 1 and cuts off the
    /// fraction: 0.5 gives 127.5, stored as 127.
    /// </summary>
    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)(a * 255f));
}
