using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>A lock badge that pops and swings its "LockIcon" child each time it is shown.</summary>
public sealed class LockUI : Component
{
    private Sequence? _pop;
    private Vector2? _restScale;
    private float _restAngle;

    protected override void OnEnable()
    {
        var t = Transform;
        var icon = t.Find("LockIcon");
        // A pop cut short leaves the badge part-way: always start again from the resting pose.
        _pop?.Kill();
        if (_restScale == null)
        {
            _restScale = t.LocalScale;
            _restAngle = icon?.LocalRotation ?? 0f;
        }
        var rest = _restScale.Value;
        t.LocalScale = rest;
        if (icon != null) icon.LocalRotation = _restAngle;
        var run = TweenSystem.Of(World);
        _pop = run.Sequence()
            .Insert(0f, run.To(() => t.LocalScale, s => t.LocalScale = s, rest + new Vector2(0.8f), 0.15f).From().SetEase(Ease.OutBack));
        if (icon != null)
            _pop.Insert(0f, run.ToAngle(() => icon.LocalRotation, r => icon.LocalRotation = r, _restAngle + 30f, 0.6f).From().SetEase(Ease.OutBack));
        _pop.OnComplete(() => _pop = null);
    }

    protected override void OnDestroy() => _pop?.Kill();
}
