/*
 * Shows the card for an outfit the level's drop has just found. Awake serves the component through
 * the GameContext, notes the rest pose and hides the panel; the unlocker fetches it once the
 * interface scene has loaded and calls Bind. After that the unlocker's drop event fills the card
 * and plays its entrance, and the button stores the dropped index in the game and loads the
 * outfits scene. One unlocker is bound at a time.
 */
using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Flow;
using Gorvale.Kinds;
using Microsoft.Xna.Framework;

namespace Gorvale.Cosmetics;

/// <summary>The card in the level's interface that reveals a dropped outfit, with the way to the outfits screen.</summary>
public sealed class OutfitUnlockerUI : Component
{
    [Setting] public UISkeleton? skeletonGraphic;
    [Setting] public Text? outfitName;
    [Setting] public GameObject? outfitUnlockerPanel;
    /// <summary>The card's button to the outfits screen.</summary>
    [Setting] public Button? goToCosmeticsButton;
    public Sequence? animateIn;
    public OutfitUnlocker? boundOutfitUnlocker;

    private readonly Action<int> _unlocked;
    private readonly Action _destroyed, _goTo;
    /// <summary>
    /// The pose the entrance ends in, read in Awake before a tween has moved the card.
    /// </summary>
    private float _restRotation;
    private Vector2 _restScale = Vector2.One;
    private Vector2 _restPanelPosition;

    public OutfitUnlockerUI()
    {
        _unlocked = OutfitUnlocked;
        _destroyed = OnOutfitUnlockerDestroy;
        _goTo = GoToCosmetics;
    }

    protected override void Awake()
    {
        GameContext.Of(World).Serve(this);
        animateIn = TweenSystem.Of(World).Sequence().SetAutoKill(false).Pause();
        _restRotation = Transform.LocalRotation;
        _restScale = Transform.LocalScale;
        if (outfitUnlockerPanel?.GetComponent<UIRect>() is { } rect) _restPanelPosition = rect.anchoredPosition;
        outfitUnlockerPanel?.SetActive(false);
        goToCosmeticsButton?.onClick.AddListener(_goTo);
    }

    public void Bind(OutfitUnlocker unlocker)
    {
        // The old unlocker is let go first; binding the same one twice would otherwise fill the
        // card twice for each drop.
        if (boundOutfitUnlocker != null) OnOutfitUnlockerDestroy();
        boundOutfitUnlocker = unlocker;
        unlocker.onOutfitUnlock += _unlocked;
        unlocker.onOutfitUnlockerDestroy += _destroyed;
    }

    private void OutfitUnlocked(int cosmeticIndex)
    {
        var game = GameContext.Of(World).Game;
        // The index is a position in game.cosmetics: with 10 outfits, 0 to 9 pass, while -1 or 10
        // leaves the card as it is.
        if (game == null || cosmeticIndex < 0 || cosmeticIndex >= game.cosmetics.Count) return;
        var c = game.cosmetics[cosmeticIndex];
        outfitUnlockerPanel?.SetActive(true);
        if (skeletonGraphic != null && GameContext.Of(World).PoopKinds.Of(c.pooType) is { outfits: true } kind)
        {
            skeletonGraphic.SetSkeleton(kind.skeleton);
            skeletonGraphic.SetSkin(kind.skin);
        }
        CosmeticUI.Dress(skeletonGraphic, c.name);
        if (outfitName != null) outfitName.text = c.name;
        AnimateIn();
    }

    private void AnimateIn()
    {
        animateIn?.Kill();
        var runner = TweenSystem.Of(World);
        var t = Transform;
        // From() ends a tween at the value it finds, so the rest pose is put back first. Otherwise
        // a second drop during the entrance, caught at rotation -10 with a rest of 0, would settle
        // at -10.
        t.LocalRotation = _restRotation;
        t.LocalScale = _restScale;
        animateIn = runner.Sequence()
            .Insert(0f, t.TweenRotation(_restRotation - 20f, 0.5f).From().SetEase(Ease.OutBack))
            .Insert(0f, t.TweenScale(_restScale * 0.5f, 0.25f).From());
        if (outfitUnlockerPanel?.GetComponent<UIRect>() is { } rect)
        {
            rect.anchoredPosition = _restPanelPosition;
            animateIn.Insert(0f, runner.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), 502f, 0.5f).From().SetEase(Ease.OutBack));
        }
    }

    /// <summary>Opens the outfits screen on the outfit that dropped.</summary>
    public void GoToCosmetics()
    {
        var unlocker = boundOutfitUnlocker;
        var context = GameContext.Of(World);
        // The unlocker's index stays -1 until something drops, so a press before that does
        // nothing, nor does one after unbinding.
        if (unlocker == null || unlocker.GetCosmeticIndex() < 0 || context.Game == null) return;
        context.Game.unlockedCosmeticIndex = unlocker.GetCosmeticIndex();
        context.SceneLoader.LoadScene(GoToCosmeticsScene);
    }

    public const string GoToCosmeticsScene = "Cosmetics";

    /// <summary>
    /// Runs when the unlocker is disabled, and from Bind and OnDestroy; with nothing bound it does
    /// nothing.
    /// </summary>
    private void OnOutfitUnlockerDestroy()
    {
        var unlocker = boundOutfitUnlocker;
        if (unlocker == null) return;
        unlocker.onOutfitUnlock -= _unlocked;
        unlocker.onOutfitUnlockerDestroy -= _destroyed;
        boundOutfitUnlocker = null;
    }

    protected override void OnDestroy()
    {
        goToCosmeticsButton?.onClick.RemoveListener(_goTo);
        animateIn?.Kill();
        OnOutfitUnlockerDestroy();
    }
}
