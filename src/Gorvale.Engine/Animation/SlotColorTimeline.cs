/*
 * Tints one slot on each Apply: Locate finds the key and the eased fraction, neighbouring keys are
 * blended, and alpha mixes the result over the setup or current colour.
 */
using Microsoft.Xna.Framework;

namespace Gorvale.Engine.Animation;

/// <summary>Straight-alpha colour keys of one slot.</summary>
internal sealed class SlotColorTimeline : Timeline
{
    private readonly Vector4[] _values;

    public SlotColorTimeline(int slotIndex, float[] times, Vector4[] values, CurveType[] curves)
        : base(times, curves)
    {
        SlotIndex = slotIndex;
        _values = values;
    }

    public int SlotIndex { get; }

    public override long Target => (10L << 32) | (uint)SlotIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend)
    {
        var slot = skeleton.Slots[SlotIndex];
        Locate(time, out int key, out float percent);
        var value = _values[key];
        // Locate returns 0 on the last key, so key + 1 stays inside the array.
        if (percent > 0f)
            value = Vector4.Lerp(value, _values[key + 1], percent);
        var from = blend == MixBlend.Setup ? slot.Data.Color : slot.Color;
        slot.Color = alpha >= 1f ? value : Vector4.Lerp(from, value, alpha);
    }
}
