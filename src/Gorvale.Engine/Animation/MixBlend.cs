namespace Gorvale.Engine.Animation;

/// <summary>What a timeline applied with alpha below 1 blends from.</summary>
internal enum MixBlend
{
    /// <summary>From the pose already on the skeleton (what lower tracks left there).</summary>
    Current,
    /// <summary>From the setup pose; alpha 0 restores the setup pose.</summary>
    Setup,
}
