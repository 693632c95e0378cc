using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>A lock badge that pops and swings its "LockIcon" child each time it is shown.</summary>
public sealed class LockUI : Component
{
    private Sequence? _pop;

    protected override void OnEnable()
    {
        var run = TweenSystem.Of(World);
        _pop?.Kill();
        var t = Transform;
        var rest = t.LocalScale;
        _pop = run.Sequence()
            .Insert(0f, run.To(() => t.LocalScale, s => t.LocalScale = s, rest + new Vector2(0.8f), 0.15f).From().SetEase(Ease.OutBack));
        if (t.Find("LockIcon") is { } icon)
            _pop.Insert(0f, run.ToAngle(() => icon.LocalRotation, r => icon.LocalRotation = r, icon.LocalRotation + 30f, 0.6f).From().SetEase(Ease.OutBack));
        _pop.OnComplete(() => _pop = null);
    }

    protected override void OnDestroy() => _pop?.Kill();
}
