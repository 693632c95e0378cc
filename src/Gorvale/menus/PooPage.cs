using Gorvale.Context;
using Gorvale.Core;
using Gorvale.Engine.Content;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Gorvale.Kinds;
using Gorvale.Services;
using Microsoft.Xna.Framework;

namespace Gorvale.Menus;

/// <summary>
/// One page of the book of kinds: the kind's picture, name, biography and power. A locked page shows a
/// black silhouette and no texts. Each time it is shown its texts fade in one after the other and the
/// kind announces itself (the locked sound on a locked page; nothing while the sound is muted).
/// </summary>
public sealed class PooPage : Component
{
    [Setting] public Text? textTitle { get; set; }
    [Setting] public Text? textBio { get; set; }
    [Setting] public Text? textAbilities { get; set; }
    [Setting] public UISkeleton? skeletonGraphic { get; set; }
    public PooType type;
    /// <summary>The page's kind as content sets it ("type" names the component in a scene file).</summary>
    [Setting] public PooType pooType { get => type; set => type = value; }
    public bool locked = true;
    public Sequence? pageIn;
    public Sequence? pageOut;

    // The page is titled with the kind's one spelling.
    protected override void Awake()
    {
        if (textTitle != null && GameContext.Of(World).PoopKinds.Of(type) is { } kind) textTitle.text = kind.name;
    }

    protected override void OnEnable()
    {
        if (pageIn == null) BuildPageIn();
        pageIn!.Restart();
        var audio = GameContext.Of(World).Audio;
        if (World.Settings.GetInt("SoundMuted", 0) != 0)
        {
            audio.StopPoopAnnouncements();
            return;
        }
        if (locked)
        {
            audio.StopPoopAnnouncements();
            audio.PlaySFX("PooLocked", 0f, 0f);
            return;
        }
        if (type != PooType.apoomination) audio.playPoopAnnouncement(type);
    }

    private void BuildPageIn()
    {
        var tweens = TweenSystem.Of(World);
        var seq = tweens.Sequence().SetAutoKill(false).SetUpdate(true).Pause();
        FadeIn(seq, tweens, textTitle, 0f);
        FadeIn(seq, tweens, skeletonGraphic, 0.3f);
        FadeIn(seq, tweens, textBio, 0.6f);
        FadeIn(seq, tweens, textAbilities, 0.9f);
        pageIn = seq;
    }

    // Fades from 0 to the graphic's resting alpha: 1, except the texts of a locked page, which stay hidden.
    private void FadeIn(Sequence seq, TweenRunner tweens, Graphic? graphic, float at)
    {
        if (graphic == null) return;
        bool isText = graphic is Text;
        float progress = 0f;
        seq.Insert(at, tweens.To(() => progress, p =>
        {
            progress = p;
            graphic.color = WithAlpha(graphic.color, p * (isText && locked ? 0f : 1f));
        }, 1f, 0.5f).SetEase(Ease.InSine));
    }

    public void Lock()
    {
        locked = true;
        if (skeletonGraphic != null) skeletonGraphic.color = new Color(0, 0, 0, 255);
        SetTextAlpha(0f);
    }

    public void Unlock()
    {
        locked = false;
        if (skeletonGraphic != null) skeletonGraphic.color = Color.White;
        SetTextAlpha(1f);
    }

    public void AnimateOut() => GameObject.SetActive(false);

    private void SetTextAlpha(float a)
    {
        if (textTitle != null) textTitle.color = WithAlpha(textTitle.color, a);
        if (textBio != null) textBio.color = WithAlpha(textBio.color, a);
        if (textAbilities != null) textAbilities.color = WithAlpha(textAbilities.color, a);
    }

    private static Color WithAlpha(Color c, float a)
    {
        c.A = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
        return c;
    }

    protected override void OnDestroy()
    {
        pageIn?.Kill();
        pageOut?.Kill();
    }
}
