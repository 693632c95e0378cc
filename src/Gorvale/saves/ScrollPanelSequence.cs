using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;

namespace Gorvale.Saves;

/// <summary>
/// The roll-in of a parchment scroll over a darkened backdrop, made once, paused and kept: over 0.5 s the
/// backdrop darkens to 0.8, the scroll fades in and rises from -285 to its laid-out height with an
/// overshoot. Played back to its start, the backdrop's object is deactivated.
/// </summary>
internal static class ScrollPanelSequence
{
    public const float Seconds = 0.5f;
    public const float HiddenY = -285f;
    public const float BackdropAlpha = 0.8f;

    /// <param name="backdropAlpha">how dark the backdrop gets: a modal panel darkens what it blocks, a notice that lets the pointer through does not</param>
    public static Sequence Build(World world, GameObject? backdropObject, GameObject? scrollObject, float backdropAlpha = BackdropAlpha)
    {
        var tweens = TweenSystem.Of(world);
        var sequence = tweens.Sequence().SetAutoKill(false).Pause();
        var backdrop = backdropObject?.GetComponent<Image>();
        if (backdrop != null)
        {
            backdrop.color = backdrop.color.WithAlpha(0f);
            sequence.Insert(0f, tweens.To(() => backdrop.color.A / 255f, a => backdrop.color = backdrop.color.WithAlpha(a), backdropAlpha, Seconds).SetEase(Ease.Linear));
        }
        var group = scrollObject?.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            sequence.Insert(0f, tweens.To(() => group.alpha, a => group.alpha = a, 1f, Seconds).SetEase(Ease.Linear));
        }
        var rect = scrollObject?.GetComponent<UIRect>();
        if (rect != null)
        {
            float laidOut = rect.anchoredPosition.Y;
            sequence.Insert(0f, tweens.To(() => rect.anchoredPosition.Y, y => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y), laidOut, Seconds)
                .SetEase(Ease.OutBack));
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, HiddenY);
        }
        sequence.OnRewind(() => backdropObject?.SetActive(false));
        return sequence;
    }
}
