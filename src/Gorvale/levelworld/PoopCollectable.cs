using Gorvale.Engine.Animation;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;

namespace Gorvale.LevelWorld;

/// <summary>A morsel the apoomination eats: shrinks and spins away, then its object switches off.</summary>
public class PoopCollectable : Component
{
    public const float ShrinkSeconds = 0.25f;

    public Sequence? SShrink;

    /// <summary>Set once it has started to shrink, so it is eaten only once.</summary>
    public bool Eaten { get; private set; }

    protected override void Start()
    {
        var art = GetComponentInChildren<SkeletonAnimator>()?.GameObject
            ?? (Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : GameObject);
        var t = art.Transform;
        var sequence = TweenSystem.Of(World).Sequence();
        sequence.Insert(0f, t.TweenScale(0f, ShrinkSeconds).SetEase(Ease.InBack));
        sequence.Insert(0f, t.TweenRotation(45f, ShrinkSeconds).SetEase(Ease.InBack));
        sequence.OnComplete(() => GameObject.SetActive(false));
        sequence.SetAutoKill(false).Pause();
        SShrink = sequence;
    }

    public void ShrinkAndDisable()
    {
        Eaten = true;
        if (SShrink == null) { GameObject.SetActive(false); return; }
        SShrink.PlayForward();
    }

    protected override void OnDisable()
    {
        SShrink?.Kill();
        SShrink = null;
    }
}
