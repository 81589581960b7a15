namespace Pinfall.Engine.Skeletons;

/// <summary>Keys of one property over time; before the first key and after the last, the end key holds.</summary>
internal abstract class Timeline
{
    protected Timeline(float[] times, KeyCurve[] curves)
    {
        Times = times;
        Curves = curves;
    }

    /// <summary>Key times, strictly increasing.</summary>
    public float[] Times { get; }

    /// <summary>The curve from each key to the next.</summary>
    public KeyCurve[] Curves { get; }

    public float LastTime => Times[^1];

    /// <summary>Moves the skeleton towards this timeline's value at <paramref name="time"/> by <paramref name="alpha"/> (0 to 1).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> and the eased way to the next one (0 on or past the ends).</summary>
    protected int Locate(float time, out float t)
    {
        float[] times = Times;
        t = 0f;
        if (time <= times[0]) return 0;
        int last = times.Length - 1;
        if (time >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float raw = (time - times[lo]) / (times[lo + 1] - times[lo]);
        t = Curves[lo] switch
        {
            KeyCurve.Stepped => 0f,
            KeyCurve.EaseInOut => raw * raw * (3f - 2f * raw),
            _ => raw,
        };
        return lo;
    }
}
