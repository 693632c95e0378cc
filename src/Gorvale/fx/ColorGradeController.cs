/*
 * Keeps the world's colour grading and the optional volumes object switched together, so neither
 * is left on without the other. Awake turns both on, and ToggleFX flips them, reading the
 * component's own Enabled flag to learn which way to go.
 */
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Gorvale.Engine.Content;

namespace Gorvale.Fx;

/// <summary>Switches the colour grading of the picture and the objects that carry its settings.</summary>
public sealed class ColorGradeController : Component
{
    [Setting] public GameObject? volumes;

    private ColorGrading Grading => ColorGrading.Of(World);

    protected override void Awake()
    {
        Enabled = true;
        EnableColorGrading();
    }

    public void EnableColorGrading()
    {
        volumes?.SetActive(true);
        Grading.Enabled = true;
    }

    public void DisableColorGrading()
    {
        volumes?.SetActive(false);
        Grading.Enabled = false;
    }

    public void ToggleFX()
    {
        if (Enabled)
        {
            DisableColorGrading();
            Enabled = false;
        }
        else
        {
            Enabled = true;
            EnableColorGrading();
        }
    }
}
