using Microsoft.Xna.Framework;
using Gorvale.Engine.Content;

namespace Gorvale.Engine.Effects;

/// <summary>A control point of a <see cref="SplineShape"/>, in the shape's local space (metres).</summary>
public sealed class SplinePoint
{
    [Setting] public Vector2 position { get; set; }

    /// <summary>Offset from <see cref="position"/> toward the previous point's side.</summary>
    [Setting] public Vector2 leftTangent { get; set; }

    /// <summary>Offset from <see cref="position"/> toward the next point's side.</summary>
    [Setting] public Vector2 rightTangent { get; set; }

    [Setting] public SplineTangentMode mode { get; set; } = SplineTangentMode.Broken;

    public Vector2 EffectiveLeft => mode switch
    {
        SplineTangentMode.Linear => Vector2.Zero,
        SplineTangentMode.Smooth => -rightTangent,
        _ => leftTangent,
    };

    public Vector2 EffectiveRight => mode == SplineTangentMode.Linear ? Vector2.Zero : rightTangent;
}
