using Gorvale.Engine.Content;
using Gorvale.Engine.Diagnostics;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.LevelWorld;
using Microsoft.Xna.Framework;

namespace Gorvale.Map;

/// <summary>
/// The act's title: hidden until the outhouse door starts to shut, then placed against the right edge of
/// the view and faded in with its particles.
/// </summary>
public sealed class ActTextController : Component, IActTitle
{
    [Setting] public Camera? cam;
    /// <summary>Offset of the title from the right edge of the view, world units (x and y used).</summary>
    [Setting] public Vector2 offset;
    /// <summary>Seconds the title takes to fade in.</summary>
    [Setting] public float fadeSeconds = 0.8f;
    [Setting] public GameObject? particles;
    public float camHeight, camWidth;
    public Tween? fade, movement, particleFade;
    public Sequence? _SFadeText;

    private readonly List<TextRenderer> _texts = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<Color> _textColours = new();
    private readonly List<Color> _spriteColours = new();
    private float _alpha;

    protected override void Start()
    {
        if (cam != null)
        {
            camHeight = 2f * cam.orthographicSize;
            var screen = cam.ScreenSize;
            camWidth = camHeight * (screen.Y > 0 ? screen.X / screen.Y : 16f / 9f);
        }
        GameObject.GetComponentsInChildren(_texts, includeInactive: true);
        GameObject.GetComponentsInChildren(_sprites, includeInactive: true);
        foreach (var t in _texts) _textColours.Add(t.color);
        foreach (var s in _sprites) _spriteColours.Add(s.color);
        SetAlpha(0f);
        particles?.SetActive(false);
        var run = TweenSystem.Of(World);
        fade = run.To(() => _alpha, SetAlpha, 1f, fadeSeconds).SetEase(Ease.OutSine).SetAutoKill(false).Pause();
        if (particles?.GetComponent<ParticleSystem>() is { } ps)
            particleFade = run.To(() => ps.startColor.A / 255f, a => ps.startColor = new Color(ps.startColor.R, ps.startColor.G, ps.startColor.B, (byte)(a * 255)), 1f, fadeSeconds).SetAutoKill(false).Pause();
    }

    private void SetAlpha(float a)
    {
        _alpha = a;
        for (int i = 0; i < _texts.Count; i++) _texts[i].color = _textColours[i] * a;
        for (int i = 0; i < _sprites.Count; i++) _sprites[i].color = _spriteColours[i] * a;
    }

    /// <summary>Whether the title has begun to show.</summary>
    public bool Shown { get; private set; }

    public void SetPositionRelativeToCamera()
    {
        if (cam == null) return;
        var c = cam.Transform.Position;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "new pos {0}  {1}", c, camHeight));
        Transform.Position = new Vector2(c.X + camWidth * 0.5f + offset.X, c.Y + offset.Y);
        Shown = true;
        fade?.PlayForward();
        particles?.SetActive(true);
        particleFade?.PlayForward();
    }
}
