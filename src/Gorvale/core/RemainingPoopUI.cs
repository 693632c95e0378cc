using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>A small poop icon of the closing level's counter, crossed out once that poop is spent.</summary>
public sealed class RemainingPoopUI : Component
{
    [Setting] public GameObject? cross;
    [Setting] public GameObject? poopIcon;

    public Tween? SCross { get; private set; }

    protected override void Start()
    {
        if (cross == null) return;
        SCross = cross.Transform.TweenScale(0f, 0.25f).From().SetEase(Ease.InOutSine).SetAutoKill(false).Pause();
    }

    public void DisableThisPoopUI()
    {
        if (cross == null) return;
        cross.SetActive(true);
        SCross?.Restart();
    }

    protected override void OnDisable() => SCross?.Kill();
}
