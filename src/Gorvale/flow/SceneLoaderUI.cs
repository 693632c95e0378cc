using Gorvale.Context;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Tweening;
using Gorvale.Engine.UI;
using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Flow;

/// <summary>
/// The full-screen fade panel of scene changes and the camera that draws while no gameplay scene
/// is loaded. It follows the events of the loader it is bound to.
/// </summary>
public sealed class SceneLoaderUI : Component
{
    /// <summary>Draws while no gameplay camera exists; its object is shown only then.</summary>
    [Setting] public Camera? transitionOnlyCamera;
    [Setting] public GameObject? fadePanel;
    [Setting] public Image? fadePanelImage;
    /// <summary>Seconds of each fade.</summary>
    [Setting] public float fadeDuration = 0.5f;
    [Setting] public Color fadeColour = Color.Black;

    public SceneLoader? boundSceneLoader;

    /// <summary>The panel has become opaque.</summary>
    public static event Action? FadeInComplete;

    /// <summary>The panel has become clear and is hidden.</summary>
    public static event Action? FadeOutComplete;

    private readonly Action _fadeIn;
    private readonly Action _fadeOut;
    private readonly Action<bool> _cameraToggle;
    private Tween? _fade;

    public SceneLoaderUI()
    {
        _fadeIn = FadeIn;
        _fadeOut = FadeOut;
        _cameraToggle = OnCameraToggle;
    }

    protected override void Awake()
    {
        if (fadePanelImage != null) fadePanelImage.color = fadeColour;
    }

    public void Bind(SceneLoader sceneLoader)
    {
        Unbind();
        boundSceneLoader = sceneLoader;
        sceneLoader.FadeInStart += _fadeIn;
        sceneLoader.FadeOutStart += _fadeOut;
        sceneLoader.cameraToggle += _cameraToggle;
    }

    public float GetDuration() => fadeDuration;

    /// <summary>Covers the screen: alpha from 0 to 1, easing in.</summary>
    public void FadeIn()
    {
        if (fadePanel != null) fadePanel.SetActive(true);
        StartFade(0f, 1f, Ease.InSine, () =>
        {
            var context = GameContext.Of(World);
            context.Flow.RaiseFadeInComplete();
            if (context.IsHostWorld) FadeInComplete?.Invoke();
        });
    }

    /// <summary>Uncovers the screen: alpha from 1 to 0, easing out, then hides the panel.</summary>
    public void FadeOut()
    {
        if (fadePanel != null) fadePanel.SetActive(true);
        StartFade(1f, 0f, Ease.OutSine, () =>
        {
            if (fadePanel != null) fadePanel.SetActive(false);
            var context = GameContext.Of(World);
            context.Flow.RaiseFadeOutComplete();
            if (context.IsHostWorld) FadeOutComplete?.Invoke();
        });
    }

    public void OnCameraToggle(bool cameraEnabled)
    {
        if (transitionOnlyCamera != null) transitionOnlyCamera.GameObject.SetActive(cameraEnabled);
    }

    private void StartFade(float from, float to, Ease ease, Action done)
    {
        _fade?.Kill();
        _fade = null;
        var image = fadePanelImage;
        if (image == null || IsDestroyed)
        {
            done();
            return;
        }
        SetAlpha(image, from);
        _fade = TweenSystem.Of(World)
            .To(() => image.color.A / 255f, a => SetAlpha(image, a), to, fadeDuration)
            .SetEase(ease)
            .OnComplete(() =>
            {
                _fade = null;
                done();
            });
    }

    private static void SetAlpha(Image image, float alpha)
    {
        var c = image.color;
        c.A = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        image.color = c;
    }

    private void Unbind()
    {
        if (boundSceneLoader == null) return;
        boundSceneLoader.FadeInStart -= _fadeIn;
        boundSceneLoader.FadeOutStart -= _fadeOut;
        boundSceneLoader.cameraToggle -= _cameraToggle;
        boundSceneLoader = null;
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        _fade = null;
        Unbind();
    }
}
