using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Core;

/// <summary>
/// A panel that opens by playing one prepared, paused sequence forwards and closes by playing it
/// backwards; back at the start it hides again. Fades its canvas group and grows from <see cref="startScale"/>.
/// </summary>
public sealed class TweenedPanel : Component
{
    /// <summary>Seconds the opening takes.</summary>
    [Setting] public float duration = 0.5f;
    [Setting] public float startScale = 0.6f;
    /// <summary>Reference pixels the panel rises from below its resting place.</summary>
    [Setting] public float rise = 120f;

    public Sequence? SPanel { get; private set; }

    public bool IsOpen { get; private set; }

    private CanvasGroup? _group;
    private UIRect? _rect;

    protected override void Awake() => Prepare();

    private void Prepare()
    {
        if (SPanel != null) return;
        var runner = TweenSystem.Of(World);
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _rect = GetComponent<UIRect>();
        var rect = _rect;
        var group = _group;
        var t = Transform;
        var seq = runner.Sequence()
            .Insert(0f, runner.To(() => group.alpha, a => group.alpha = a, 0f, duration * 0.6f).From().SetEase(Ease.OutSine))
            .Insert(0f, t.TweenScale(startScale, duration).From().SetEase(Ease.OutBack));
        if (rect != null && rise != 0f)
        {
            var rest = rect.anchoredPosition;
            seq.Insert(0f, runner.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, rest - new Vector2(0f, rise), duration).From().SetEase(Ease.OutCubic));
        }
        SPanel = seq.SetAutoKill(false).OnRewind(() => GameObject.SetActive(false)).Pause();
    }

    /// <summary>Shows the panel and plays the opening.</summary>
    public void Open()
    {
        Prepare();
        IsOpen = true;
        GameObject.SetActive(true);
        SPanel!.PlayForward();
    }

    /// <summary>Plays the opening backwards; the panel hides once it is back at the start.</summary>
    public void Close()
    {
        if (SPanel == null || !IsOpen) return;
        IsOpen = false;
        SPanel.PlayBackwards();
    }

    /// <summary>Opens a panel object through its sequence when it has one, otherwise just shows it.</summary>
    public static void Show(GameObject? panel)
    {
        if (panel == null) return;
        var tweened = panel.GetComponent<TweenedPanel>();
        if (tweened != null) tweened.Open();
        else panel.SetActive(true);
    }

    protected override void OnDestroy() => SPanel?.Kill();
}
