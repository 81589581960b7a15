namespace Pinfall.Tools.Synthesis;

/// <summary>How a <see cref="Sweep"/> moves between its ends.</summary>
public enum SweepShape
{
    /// <summary>Even steps in value.</summary>
    Linear,

    /// <summary>Even steps in ratio, which the ear hears as an even glide in pitch.</summary>
    Exponential,
}
