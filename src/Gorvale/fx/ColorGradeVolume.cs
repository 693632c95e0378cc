using Gorvale.Engine.Content;
using Gorvale.Engine.Effects;
using Gorvale.Engine.Scenes;
using Microsoft.Xna.Framework;

namespace Gorvale.Fx;

/// <summary>The grade a screen asks for while this object is active; the picture goes back to neutral when it is not.</summary>
public sealed class ColorGradeVolume : Component
{
    [Setting] public Color tint = Color.White;
    /// <summary>-1 (cool) to 1 (warm).</summary>
    [Setting] public float warmth;
    /// <summary>0 to 2; 1 is neutral.</summary>
    [Setting] public float contrast = 1f;
    /// <summary>-1 to 1; 0 is neutral.</summary>
    [Setting] public float brightness;

    protected override void OnEnable() =>
        ColorGrading.Of(World).Grade = new ColorGrade { tint = tint, warmth = warmth, contrast = contrast, brightness = brightness };

    protected override void OnDisable() => ColorGrading.Of(World).Grade = new ColorGrade();
}
