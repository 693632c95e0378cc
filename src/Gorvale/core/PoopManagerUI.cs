/*
 * Mirrors the poop queue as a row of cards, driven by events rather than by calls. Awake hides the
 * cards and subscribes to the world's PoopQueue, whose events PoopManager raises; each handler
 * then dresses, reveals, highlights or drops cards. Card i stands for spawnedPoops[i], so both
 * lists must lose the same index at the same time. Presses travel the other way: PoopCard looks up
 * its position in this list and passes it to PoopManager, whose answer comes back as an
 * active-poop event.
 */
using Gorvale.Context;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Services;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// One card per remaining poop, kept aligned with the queue's indices; highlights the active one and
/// counts switches. Cards pop in together, grow when active and drop away once their poop is flung.
/// </summary>
public sealed class PoopManagerUI : Component
{
    public const float ActiveCardScale = 1.2f;
    /// <summary>Switches per level that are free; each one after increments the peekaboo achievement.</summary>
    public const int FreeSwaps = 10;

    /// <summary>
    /// Position is the card's identity: PoopCard finds its poop by IndexOf here, so reordering the
    /// list would make a press select another poop. Null entries are tolerated and still hold their
    /// place.
    /// </summary>
    [Setting] public List<GameObject> poopCards = new();
    public PoopManager? poopManager;
    /// <summary>
    /// The last index announced, -1 before the first; a removal leaves it alone, so it holds the
    /// old position until the next announcement.
    /// </summary>
    public int activePoopIndex = -1;
    public int swapCount;
    /// <summary>The card panel's appear animation: scales up from 0 over 0.75 s.</summary>
    public Tween? sAnimateIn { get; private set; }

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

    private GameContext Context => GameContext.Of(World);

    protected override void Awake()
    {
        Context.Serve(this);
        poopManager = Context.PoopManager;
        for (int i = 0; i < poopCards.Count; i++) poopCards[i]?.SetActive(false);
        // From() makes 0 the starting scale and the present scale the end. Auto-kill is off so
        // that OnShowPoops can restart the tween, which is why OnDestroy must kill it.
        sAnimateIn = Transform.TweenScale(0f, 0.75f).From().SetEase(Ease.OutBack).SetAutoKill(false).Pause();
        Context.PoopQueue.PoopsInitialized += _onInitialized;
        Context.PoopQueue.ActivePoopChanged += _onActiveChanged;
        Context.PoopQueue.PoopRemoved += _onRemoved;
        Context.PoopQueue.ShowPoops += _onShow;
    }

    protected override void OnDestroy()
    {
        Context.Withdraw(this);
        Context.PoopQueue.PoopsInitialized -= _onInitialized;
        Context.PoopQueue.ActivePoopChanged -= _onActiveChanged;
        Context.PoopQueue.PoopRemoved -= _onRemoved;
        Context.PoopQueue.ShowPoops -= _onShow;
        sAnimateIn?.Kill();
    }

    private void OnPoopsInitialized(List<GameObject> spawned)
    {
        // Stops at the shorter list: with two poops and three cards, the third card stays hidden
        // as Awake left it.
        for (int i = 0; i < spawned.Count && i < poopCards.Count; i++)
        {
            var card = poopCards[i];
            if (card == null) continue;
            DressPicture(card, spawned[i]);
            card.SetActive(true);
        }
    }

    // The card's picture is the poop's own kind, in its skin and outfit.
    private static void DressPicture(GameObject card, GameObject poop)
    {
        var picture = card.Transform.Find("Background/Poop")?.GameObject.GetComponent<UISkeleton>();
        var animator = poop.Transform.Find("Poop")?.GameObject.GetComponent<Engine.Animation.SkeletonAnimator>();
        var source = animator?.Skeleton;
        if (picture == null || animator?.skeleton == null || source == null) return;
        picture.SetSkeleton(animator.skeleton);
        if (picture.Skeleton == null) return;
        if (source.Skin != null) picture.SetSkin(source.Skin.Name);
        // The outfit is copied from the poop itself, where SpawnPoops attached it before
        // announcing the poops; a poop without one passes null.
        var slot = source.FindSlot("Cosmetic");
        picture.Skeleton.SetAttachment("Cosmetic", slot?.Attachment?.Name);
    }

    private void OnShowPoops()
    {
        sAnimateIn?.Restart();
        for (int i = 0; i < poopCards.Count; i++)
        {
            var card = poopCards[i];
            if (card == null) continue;
            // The card's present angle is taken as its rest: a card at 0 is turned to 45 and
            // swings back to 0.
            float rest = card.Transform.LocalRotation;
            card.Transform.LocalRotation = rest + 45f;
            card.Transform.TweenRotation(rest, 0.75f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// An index of -1 matches no card, so they all shrink to normal size and lose their highlight.
    /// </summary>
    private void OnActivePoopChanged(int index)
    {
        activePoopIndex = index;
        for (int i = 0; i < poopCards.Count; i++)
        {
            var card = poopCards[i];
            if (card == null) continue;
            card.Transform.TweenScale(i == index ? ActiveCardScale : 1f, 0.25f).SetEase(Ease.OutBack);
            var highlight = card.GetComponent<PoopCard>();
            highlight?.SetHighlighted(i == index);
        }
        swapCount++;
        // Every announcement counts, whatever its index, so the eleventh is the first to advance
        // the achievement.
        if (swapCount > FreeSwaps) Context.Platform.IncrementAchievement(AchievementIds.achievement_peekaboo, 10);
    }

    private void OnPoopRemoved(int index)
    {
        if (index < 0 || index >= poopCards.Count) return;
        var card = poopCards[index];
        // Leaves the list before the null check and the animation, so later cards shift down with
        // their poops: removing 1 from three moves card 2 to 1. A falling card is no longer found
        // by IndexOf, so pressing it selects nothing.
        poopCards.RemoveAt(index);
        if (card == null) return;
        card.GetComponent<PoopCard>()?.SetHighlighted(false);
        var rect = card.GetComponent<UIRect>();
        if (rect == null)
        {
            card.SetActive(false);
            return;
        }
        var end = rect.anchoredPosition - new Vector2(0f, 350f);
        TweenSystem.Of(World).To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, end, 0.5f)
            .SetEase(Ease.InBack)
            .OnComplete(() => card.SetActive(false));
    }
}
