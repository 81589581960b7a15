namespace Pinfall.Engine.Animation;

/// <summary>A set of curves played together; it lasts until its last key.</summary>
internal sealed class AnimationClip
{
    public AnimationClip(string name, AnimationCurve[] curves)
    {
        Name = name;
        Curves = curves;
        foreach (AnimationCurve c in curves) Length = Math.Max(Length, c.LastTime);
    }

    public string Name { get; }
    public AnimationCurve[] Curves { get; }

    /// <summary>Seconds, from 0 to the latest key of any curve.</summary>
    public float Length { get; }
}
