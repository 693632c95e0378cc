/*
 * Poses one bone from keyed values, writing only its local fields, so world transforms stay stale
 * until the skeleton updates them. Apply asks Locate for a key and the fraction towards the next,
 * interpolates, then blends by alpha from the setup pose or the bone's current one. Because
 * Current reads what earlier timelines left, the order of application affects the result.
 */
namespace Gorvale.Engine.Animation;

/// <summary>
/// Rotate (one value: local rotation, degrees), translate or scale (two values: local x and y) keys of one bone.
/// Values are the bone's local pose, not offsets from the setup pose.
/// </summary>
internal sealed class BoneTimeline : Timeline
{
    private readonly float[] _values;

    public BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] values, CurveType[] curves)
        : base(times, curves)
    {
        BoneIndex = boneIndex;
        Property = property;
        _values = values;
    }

    public int BoneIndex { get; }
    public BoneProperty Property { get; }

    /// <summary>
    /// Property fills the high 32 bits and bone index the low, so targets match only when both do:
    /// Translate (1) on bone 3 gives 4294967299.
    /// </summary>
    public override long Target => ((long)Property << 32) | (uint)BoneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var bone = skeleton.Bones[BoneIndex];
        Locate(time, out int key, out float percent);
        if (Property == BoneProperty.Rotate)
        {
            float value = _values[key];
            // The guard avoids reading past the array at the last key. Interpolation here is
            // unwrapped, so keys 0 and 270 turn the long way.
            if (percent > 0f)
                value += (_values[key + 1] - value) * percent;
            float from = blend == MixBlend.Setup ? bone.Data.Rotation : bone.Rotation;
            // From 350 to 10 at alpha 0.5, the difference -340 wraps to 20, giving 360.
            bone.Rotation = alpha >= 1f ? value : from + WrapDegrees(value - from) * alpha;
            return;
        }

        // Pairs are interleaved: key 2 has x at index 4 and y at 5.
        float x = _values[key * 2];
        float y = _values[key * 2 + 1];
        if (percent > 0f)
        {
            x += (_values[key * 2 + 2] - x) * percent;
            y += (_values[key * 2 + 3] - y) * percent;
        }
        if (Property == BoneProperty.Translate)
        {
            float fromX = blend == MixBlend.Setup ? bone.Data.X : bone.X;
            float fromY = blend == MixBlend.Setup ? bone.Data.Y : bone.Y;
            bone.X = alpha >= 1f ? x : fromX + (x - fromX) * alpha;
            bone.Y = alpha >= 1f ? y : fromY + (y - fromY) * alpha;
        }
        else
        {
            float fromX = blend == MixBlend.Setup ? bone.Data.ScaleX : bone.ScaleX;
            float fromY = blend == MixBlend.Setup ? bone.Data.ScaleY : bone.ScaleY;
            bone.ScaleX = alpha >= 1f ? x : fromX + (x - fromX) * alpha;
            bone.ScaleY = alpha >= 1f ? y : fromY + (y - fromY) * alpha;
        }
    }

    /// <summary>Shortest way round, so a blend between 350° and 10° turns 20°, not 340°.</summary>
    private static float WrapDegrees(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);
}
