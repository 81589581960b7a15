using System.Numerics;

namespace Pinfall.Engine.Animation;

/// <summary>
/// Keys of one animated property, in rising time order. Values are packed in a Vector4 whatever the
/// property: (x, y) for position and scale, x for rotation, (r, g, b, a) for colour.
/// </summary>
internal sealed class AnimationCurve
{
    public AnimationCurve(int slot, CurveInterpolation interpolation, float[] times, Vector4[] values)
    {
        Slot = slot;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    /// <summary>Index into the controller's animated slots.</summary>
    public int Slot { get; }

    public CurveInterpolation Interpolation { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }

    public float LastTime => Times[^1];

    /// <summary>The value at <paramref name="time"/>; before the first key or after the last, that key's value.</summary>
    public Vector4 Sample(float time)
    {
        float[] times = Times;
        if (time <= times[0]) return Values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return Values[last];
        // The key at or before the time; curves are a handful of keys, so a scan beats a search.
        int i = 0;
        while (times[i + 1] <= time) i++;
        if (Interpolation == CurveInterpolation.Step) return Values[i];
        float t = (time - times[i]) / (times[i + 1] - times[i]);
        return Vector4.Lerp(Values[i], Values[i + 1], t);
    }
}
