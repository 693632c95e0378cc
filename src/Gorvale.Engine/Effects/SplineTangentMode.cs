namespace Gorvale.Engine.Effects;

/// <summary>How a spline point's two tangents relate.</summary>
public enum SplineTangentMode
{
    /// <summary>Left and right tangents are independent, so the curve may turn a corner at the point.</summary>
    Broken,
    /// <summary>The left tangent mirrors the right one, so the curve passes smoothly.</summary>
    Smooth,
    /// <summary>No tangents: straight lines meet at the point.</summary>
    Linear,
}
