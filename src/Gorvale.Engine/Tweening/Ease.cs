namespace Gorvale.Engine.Tweening;

/// <summary>Easing curves; <see cref="Easing.Evaluate"/> maps normalised time to progress.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
}
