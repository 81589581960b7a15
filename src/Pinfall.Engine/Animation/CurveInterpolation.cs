namespace Pinfall.Engine.Animation;

/// <summary>How a curve gets from one key to the next.</summary>
internal enum CurveInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
