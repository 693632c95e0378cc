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

    // The opacity set on the image, taken once: a fade cut short by hiding must not become the new target.
    private byte _setAlpha;
    private Tween? _fade;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image != null) _setAlpha = image.color.A;
    }

    protected override void OnEnable()
    {
        if (image == null) return;
        _fade?.Kill();
        var img = image;
        img.color = new Color(img.color, 0);
        _fade = TweenSystem.Of(World).ToAlpha(() => img.color, c => img.color = c, _setAlpha / 255f, 1f).SetEase(Ease.OutSine);
    }

    protected override void OnDisable()
    {
        _fade?.Kill();
        _fade = null;
    }
}
