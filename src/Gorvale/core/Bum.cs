/*
 * Acts out the flinger's animations, sounds and random looks, while GameController decides when.
 * The controller calls PlayAim, PlayPoop and PlayAimOnce directly, and its onDragStart and
 * dragCancel events show and hide the cancel graphic. Awake finds the animators and subscribes,
 * Start then picks skin and outfit, and OnDisable unsubscribes.
 */
using Gorvale.Context;
using Gorvale.Engine.Animation;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Fx;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>The flinger: sits down at the start, aims while the player pulls, poops on a fling.</summary>
public sealed class Bum : Component
{
    // Skins, outfits and farts draw from a stream of their own, apart from the level's play.
    private Engine.Scenes.GameRandom? _looks;
    /// <summary>
    /// Forked on first use, under the path the object has at that moment.
    /// </summary>
    private Engine.Scenes.GameRandom Looks => _looks ??= World.Random.Fork("bum:" + Transform.Path);

    /// <summary>One pair of outfit pieces of the flinger.</summary>
    public sealed class BumCosmetic
    {
        [Setting] public string front = "";
        [Setting] public string back = "";
    }

    /// <summary>The flinger's animation helper; found on this object at creation.</summary>
    [Setting] public Animations? animations;
    /// <summary>The fart: a skeletal effect with an animation named "animation", or a particle burst.</summary>
    [Setting] public GameObject? fartFX;
    [Setting] public SkeletonAnimator? skeletonAnimation;
    [Setting] public string sit = "sit", poop = "poop", aim = "aim";
    [Setting] public GameObject? aimCancelGraphic;
    [Setting] public List<BumCosmetic> bumCosmetics = new();
    [Setting] public List<string> bumEthnicities = new();
    /// <summary>The fling controller whose drags the flinger acts out.</summary>
    [Setting(Required = true)] public GameController? gameController;

    /// <summary>
    /// Kept in fields so OnDisable removes the same delegates Awake added; a lambda written again
    /// there would not match and would stay subscribed.
    /// </summary>
    private readonly Action _onDragStart;
    private readonly Action _onDragCancel;

    public Bum()
    {
        _onDragStart = OnControllerDragStart;
        // The controller raises dragCancel after a completed fling too, so this hides the graphic
        // then as well.
        _onDragCancel = () => aimCancelGraphic?.SetActive(false);
    }

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        animations ??= GetComponent<Animations>();
        skeletonAnimation ??= GetComponent<SkeletonAnimator>() ?? GetComponentInChildren<SkeletonAnimator>();
        if (gameController != null)
        {
            gameController.onDragStart += _onDragStart;
            gameController.dragCancel += _onDragCancel;
        }
        aimCancelGraphic?.SetActive(false);
    }

    protected override void Start()
    {
        if (bumEthnicities.Count > 0) Context.Animations.SetSkin(GameObject, bumEthnicities[Looks.Range(0, bumEthnicities.Count)]);
        if (bumCosmetics.Count == 0) return;
        bool firstLevel = Context.Game?.currentLevel?.levelNumber == 1;
        // Level 1 wears the first pair without a draw, so the list's order matters; otherwise the
        // index is drawn from 0 to Count - 1.
        var pair = bumCosmetics[firstLevel ? 0 : Looks.Range(0, bumCosmetics.Count)];
        if (pair.front.Length > 0) Context.Animations.SetAttachment(GameObject, "CosmeticFront", pair.front);
        if (pair.back.Length > 0) Context.Animations.SetAttachment(GameObject, "CosmeticBack", pair.back);
    }

    protected override void OnDisable()
    {
        if (gameController == null) return;
        gameController.onDragStart -= _onDragStart;
        gameController.dragCancel -= _onDragCancel;
    }

    private void OnControllerDragStart()
    {
        var active = gameController?.GetActivePoop();
        // With flingCount 0 a cancel leaves the poop on the flinger. With flingCount 1 it drops
        // the poop and uses up its flings, so the graphic stays hidden.
        if (active != null && active.flingCount <= 0) aimCancelGraphic?.SetActive(true);
    }

    public void PlaySit() => Context.Animations.SetAnimation(GameObject, sit, false, 0, false);

    /// <summary>
    /// Called for a poop's first aim. The sound is stopped by PlayAimOnce on a cancel, or by the
    /// controller itself on a fling.
    /// </summary>
    public void PlayAim()
    {
        Context.Animations.SetAnimation(GameObject, aim, true, 0, true);
        Context.Audio.Play("Aim", true);
    }

    public void PlayAimOnce()
    {
        Context.Animations.SetAnimation(GameObject, aim, false, 0, true);
        Context.Audio.StopSound("Aim");
    }

    public void PlayPoop()
    {
        Context.Animations.SetAnimation(GameObject, poop, false, 0, true);
        if (fartFX != null)
        {
            // A particle system on the effect object itself wins over its skeletal animation.
            var particles = fartFX.GetComponent<ParticleSystem>();
            if (particles != null) particles.Play();
            else Context.Animations.SetAnimation(fartFX, "animation", false, 0, true);
        }
        // The upper bound is excluded, as in the index draws in Start, so this plays Fart1 to
        // Fart6.
        Context.Audio.PlaySFX("Fart" + Looks.Range(1, 7), 0.2f, 0.5f);
    }

    public void StopSit() { }
}
