using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Rendering;
using Gorvale.Engine.Scenes;

namespace Gorvale.Map;

/// <summary>Switches the picture's post-processing off for its camera, then rests.</summary>
public sealed class LevelActTransitionController : Component
{
    [Setting] public GameObject? globalVolume;
    [Setting] public Camera? cam;

    protected override void Awake()
    {
        ColorGrading.Of(World).Enabled = false;
        globalVolume?.SetActive(false);
        Enabled = false;
    }
}
