using Gorvale.Engine.Scenes;

namespace Gorvale.Engine.Effects;

/// <summary>The world's colour-grading switch and grade; the host's renderer reads it each frame.</summary>
public sealed class ColorGrading
{
    public static ColorGrading Of(World world)
    {
        var g = world.GetService<ColorGrading>();
        if (g == null) { g = new ColorGrading(); world.SetService(g); }
        return g;
    }

    public bool Enabled { get; set; }

    public ColorGrade Grade { get; set; } = new();

    /// <summary>Whether the renderer has any grading pass to run.</summary>
    public bool IsActive => Enabled && !Grade.IsNeutral;

    public void Toggle() => Enabled = !Enabled;
}
