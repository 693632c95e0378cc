using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>Fades its ray image in from transparent to its set opacity each time it is shown.</summary>
public sealed class RayAnimation : Component
{
    [Setting] public Image? image;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (image == null) return;
        var target = image.color;
        image.color = new Color(target, 0);
        var img = image;
        TweenSystem.Of(World).ToAlpha(() => img.color, c => img.color = c, target.A / 255f, 1f).SetEase(Ease.OutSine);
    }
}
