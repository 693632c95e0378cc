namespace Gorvale.Engine.Animation;

/// <summary>Keys of one property of one bone or slot. Key times are seconds, ascending.</summary>
internal abstract class Timeline
{
    protected Timeline(float[] times, CurveType[] curves)
    {
        Times = times;
        Curves = curves;
    }

    public float[] Times { get; }

    /// <summary>Curve of the segment that starts at each key.</summary>
    public CurveType[] Curves { get; }

    /// <summary>Identifies the property keyed (kind and bone or slot), equal for timelines that fight over it.</summary>
    public abstract long Target { get; }

    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend);

    /// <summary>Index of the key whose segment holds <paramref name="time"/> and the eased 0..1 position within it.</summary>
    protected void Locate(float time, out int key, out float percent)
    {
        var times = Times;
        int last = times.Length - 1;
        if (time <= times[0] || last == 0)
        {
            key = time <= times[0] ? 0 : last;
            percent = 0f;
            return;
        }
        if (time >= times[last])
        {
            key = last;
            percent = 0f;
            return;
        }
        int low = 0;
        int high = last;
        while (high - low > 1)
        {
            int mid = (low + high) >> 1;
            if (times[mid] <= time)
                low = mid;
            else
                high = mid;
        }
        key = low;
        float span = times[low + 1] - times[low];
        float p = span > 0f ? (time - times[low]) / span : 1f;
        percent = Curves[low] switch
        {
            CurveType.Stepped => 0f,
            CurveType.Smooth => p * p * (3f - 2f * p),
            _ => p,
        };
    }
}
